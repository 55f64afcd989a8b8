/*
 * Checks that a value curve meets its keys, stays within their range and can be built from an
 * ease.
 */
namespace Engine.Tests.Presentation;

public sealed class ValueCurveTests
{
    [Fact]
    public void A_curve_passes_through_its_keys_holds_its_ends_and_does_not_overshoot_a_peak()
    {
        var c = new ValueCurve((0f, 0f), (0.5f, 1f), (1f, 0f));
        // Times before the first key and after the last, such as -3 and 9, read the nearest end
        // key.
        Assert.Equal([0f, 1f, 0f, 0f, 0f], new[] { 0f, 0.5f, 1f, -3f, 9f }.Select(c.Evaluate));
        var samples = Enumerable.Range(0, 101).Select(i => c.Evaluate(i / 100f)).ToArray();
        Assert.All(samples, v => Assert.InRange(v, 0f, 1f));
        Assert.True(c.Evaluate(0.25f) is > 0.3f and < 0.8f);
    }

    [Fact]
    public void A_curve_from_an_ease_follows_it_and_an_empty_curve_reads_zero()
    {
        // InQuad at 0.5 is 0.25, and 10 + 0.25 * 10 = 12.5.
        var c = ValueCurve.FromEase(Ease.InQuad, 10, 20);
        Assert.Equal(12.5f, c.Evaluate(0.5f), 2);
        Assert.Equal(0f, new ValueCurve().Evaluate(0.3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ValueCurve().Add(float.NaN, 1));
    }
}
