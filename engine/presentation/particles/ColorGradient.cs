/*
 * Keeps its keys sorted by time as they are added, so that evaluation can scan forward and blend
 * the first pair enclosing the requested time.
 */
namespace Engine;

/// <summary>Colours at points of 0..1 with linear blends between; before the first and after the last key the end colours hold.</summary>
public sealed class ColorGradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        foreach (var k in keys) Add(k.Time, k.Color);
    }

    public static ColorGradient Fade(Color from, Color to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public ColorGradient Add(float time, Color color)
    {
        // Out-of-range keys land on the ends: 1.5 is stored at 1.
        var t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        // Searching for a strictly later key keeps equal times in the order added.
        var i = _keys.FindIndex(k => k.Time > t);
        if (i < 0) _keys.Add((t, color));
        else _keys.Insert(i, (t, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0) return Color.White;
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, c1) = _keys[i];
            if (t > t1) continue;
            var (t0, c0) = _keys[i - 1];
            // With keys at 0.2 and 0.6, t = 0.3 blends by 0.25.
            return t1 <= t0 ? c1 : Color.Lerp(c0, c1, (t - t0) / (t1 - t0));
        }
        return _keys[^1].Color;
    }
}
