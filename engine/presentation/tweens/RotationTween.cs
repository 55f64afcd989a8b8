using System.Numerics;

namespace Engine;

/// <summary>Turns the shortest way from the start rotation to the end one (never the long way round), overshoot included.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private readonly Quaternion _to;
    private Quaternion _from;
    private Vector3 _axis = Vector3.UnitY;
    private float _angle;

    public RotationTween(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) : base(duration)
    {
        _get = get;
        _set = set;
        _to = Quaternion.Normalize(to);
    }

    protected override void OnBegin()
    {
        _from = Quaternion.Normalize(_get());
        var delta = _to * Quaternion.Inverse(_from);
        // q and -q are the same rotation; the one with w >= 0 is the short way.
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var w = Math.Clamp(delta.W, -1f, 1f);
        _angle = 2f * MathF.Acos(w);
        var s = MathF.Sqrt(1f - w * w);
        _axis = s < 1e-6f ? Vector3.UnitY : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    protected override void Apply(float eased, int loop)
    {
        var t = eased + loop;
        _set(_angle < 1e-6f ? _from : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_axis, _angle * t) * _from));
    }
}
