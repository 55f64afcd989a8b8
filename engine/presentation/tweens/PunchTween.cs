using System.Numerics;

namespace Engine;

/// <summary>
/// Kicks a value by <c>punch</c> and lets it swing back with decaying oscillations, ending exactly
/// where it started. Vibrato is swings per second; elasticity (0..1) is how far each swing goes
/// past the start on the way back.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _halfWaves;
    private readonly float _elasticity;
    private Vector3 _origin;

    public PunchTween(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _halfWaves = Math.Max(1, (int)MathF.Round(2f * Math.Max(0, vibrato) * duration));
        _elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void OnBegin() => _origin = _get();

    protected override void Apply(float eased, int loop) => _set(_origin + _punch * Wave(Math.Clamp(eased, 0f, 1f)));

    internal float Wave(float t)
    {
        if (t >= 1f) return 0f;
        var s = MathF.Sin(MathF.PI * _halfWaves * t);
        if (s < 0) s *= _elasticity;
        return s * (1f - t);
    }
}
