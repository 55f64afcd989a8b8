namespace Engine;

/// <summary>
/// A number that changes over a span (usually 0..1), given by keys and blended smoothly between
/// them (cubic Hermite with tangents from the neighbouring keys, so the curve passes through every
/// key without overshooting a flat key). Outside the keys the end values hold.
/// </summary>
public sealed class ValueCurve
{
    private readonly List<(float Time, float Value)> _keys = new();

    public ValueCurve(params (float Time, float Value)[] keys)
    {
        foreach (var k in keys) Add(k.Time, k.Value);
    }

    public static ValueCurve Constant(float value) => new((0f, value), (1f, value));

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1, shaped by an ease.</summary>
    public static ValueCurve FromEase(Ease ease, float from = 0f, float to = 1f, int samples = 16)
    {
        var curve = new ValueCurve();
        for (var i = 0; i <= samples; i++)
        {
            var t = (float)i / samples;
            curve.Add(t, from + (to - from) * Easing.Evaluate(ease, t));
        }
        return curve;
    }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public ValueCurve Add(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(time), "Curve keys must be finite numbers.");
        var i = _keys.FindIndex(k => k.Time > time);
        if (i < 0) _keys.Add((time, value));
        else _keys.Insert(i, (time, value));
        return this;
    }

    public float Evaluate(float t)
    {
        if (_keys.Count == 0) return 0f;
        if (float.IsNaN(t) || t <= _keys[0].Time) return _keys[0].Value;
        if (t >= _keys[^1].Time) return _keys[^1].Value;
        var i = _keys.FindIndex(k => k.Time > t);
        var (t0, v0) = _keys[i - 1];
        var (t1, v1) = _keys[i];
        var span = t1 - t0;
        if (span <= 0) return v1;
        var u = (t - t0) / span;
        var m0 = Tangent(i - 1) * span;
        var m1 = Tangent(i) * span;
        var u2 = u * u;
        var u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * v0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * v1 + (u3 - u2) * m1;
    }

    // Slope at a key from its neighbours; zero at a peak or a valley so the curve does not overshoot it.
    private float Tangent(int i)
    {
        if (_keys.Count < 2) return 0f;
        var prev = _keys[Math.Max(0, i - 1)];
        var next = _keys[Math.Min(_keys.Count - 1, i + 1)];
        var cur = _keys[i];
        if (i > 0 && i < _keys.Count - 1 && (cur.Value - prev.Value) * (next.Value - cur.Value) <= 0) return 0f;
        var dt = next.Time - prev.Time;
        return dt <= 0 ? 0f : (next.Value - prev.Value) / dt;
    }
}
