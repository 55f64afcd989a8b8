/// <summary>A value axis with round steps (1, 2 or 5 times a power of ten) that holds every value shown.</summary>
public readonly record struct ChartScale(double Min, double Max, double Step)
{
    public const int MaxSteps = 5;

    /// <summary>Nothing to show yet: an axis of 0 to 100 (speeds and percentages alike sit there).</summary>
    public static readonly ChartScale Empty = new(0, 100, 20);

    /// <param name="minStep">The smallest step: 1 for an axis written in whole numbers, so no two labels read alike.</param>
    public static ChartScale For(IEnumerable<double> values, double? floor = null, double? ceiling = null, double minStep = 0)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (var v in values)
        {
            if (!double.IsFinite(v)) continue;
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        if (lo > hi) return Empty;
        if (hi - lo < 1e-9)
        {
            // One value (or all the same): an axis around it.
            lo -= Math.Max(1, Math.Abs(lo) * 0.1);
            hi += Math.Max(1, Math.Abs(hi) * 0.1);
        }
        if (floor is { } f) lo = Math.Max(lo, f);
        if (ceiling is { } c) hi = Math.Min(hi, c);
        var raw = (hi - lo) / MaxSteps;
        var power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        var step = Math.Max(minStep, new[] { 1, 2, 5, 10 }.Select(m => m * power).First(s => s >= raw - 1e-12));
        var min = Math.Floor(lo / step + 1e-9) * step;
        var max = Math.Ceiling(hi / step - 1e-9) * step;
        if (max - min < step) max = min + step;
        return new ChartScale(min, max, step);
    }

    /// <summary>0 at the bottom of the axis, 1 at the top.</summary>
    public double Fraction(double value) => Max <= Min ? 0 : Math.Clamp((value - Min) / (Max - Min), 0, 1);

    public IEnumerable<double> Ticks()
    {
        var n = (int)Math.Round((Max - Min) / Step);
        for (var i = 0; i <= n; i++) yield return Min + i * Step;
    }
}
