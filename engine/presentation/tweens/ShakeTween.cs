using System.Numerics;

namespace Engine;

/// <summary>
/// Jitters a value around its start through random points and back to the start. Vibrato is points
/// per second; randomness (0..180 degrees) is how far each new direction may stray from straight
/// back across; with fade-out the points shrink towards the end. A strength with Z of 0 shakes in
/// the XY plane only. Each loop draws new points.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _strength;
    private readonly int _points;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly Random _random;
    private Vector3[] _path = [];
    private Vector3 _origin;
    private int _pathLoop = -1;

    public ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, Random random)
        : base(duration)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _points = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        _randomness = float.IsNaN(randomness) ? 90f : Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _random = random;
    }

    protected override void OnBegin() => _origin = _get();

    protected override void Apply(float eased, int loop)
    {
        if (loop != _pathLoop) BuildPath(loop);
        var e = Math.Clamp(eased, 0f, 1f);
        var s = e * (_path.Length - 1);
        var i = Math.Min((int)s, _path.Length - 2);
        var offset = Vector3.Lerp(_path[i], _path[i + 1], s - i);
        var v = _origin + offset;
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _set(e >= 1f ? _origin : v);
    }

    private void BuildPath(int loop)
    {
        _pathLoop = loop;
        _path = new Vector3[_points + 1];
        var angle = (float)(_random.NextDouble() * 360.0);
        for (var i = 1; i < _points; i++)
        {
            var fade = _fadeOut ? (float)(_points - i) / _points : 1f;
            var rad = angle * MathF.PI / 180f;
            var z = _strength.Z == 0 ? 0f : (float)(_random.NextDouble() * 2 - 1) * _strength.Z;
            _path[i] = new Vector3(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y, z) * fade;
            angle += 180f + (float)(_random.NextDouble() * 2 - 1) * _randomness;
        }
        // _path[0] and the last point stay at zero: the shake leaves from and returns to the start.
    }
}
