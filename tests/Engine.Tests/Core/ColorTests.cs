/*
 * Pins the numbers Color gives for hues, for texts turned into hues and for hex strings, including
 * input it must refuse.
 */
namespace Engine.Tests.Core;

public sealed class ColorTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f / 3, 0f, 1f, 0f)]
    [InlineData(2f / 3, 0f, 0f, 1f)]
    [InlineData(1.5f, 0f, 1f, 1f)]
    [InlineData(-0.5f, 0f, 1f, 1f)]
    public void Hues_go_round_the_wheel_and_wrap(float hue, float r, float g, float b)
    {
        var c = Color.FromHsv(hue, 1, 1);
        // Rounding hides the float error of thirds. Hues 1.5 and -0.5 both wrap to 0.5, which is
        // cyan.
        Assert.Equal((r, g, b), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4)));
    }

    [Fact]
    public void A_text_always_gets_the_same_hue()
    {
        // Fixed numbers: a per-run hash (string.GetHashCode) would break them and the skins' colours with them.
        Assert.Equal(0f, Color.StableHue(null));
        Assert.Equal(72f / 360f, Color.StableHue("pirate"));
        Assert.NotEqual(Color.StableHue("pirate"), Color.StableHue("ninja"));
    }

    [Theory]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("#ff000080", 1f, 0f, 0f, 0.502f)]
    [InlineData("00ff00", 0f, 1f, 0f, 1f)]
    public void Hex_colours_read(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        // An alpha of hex 80 is 128 / 255, or 0.502 when rounded. Without alpha digits the colour
        // is opaque, and the leading # may be missing.
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3)));
    }

    /// <summary>
    /// Covers no text, a wrong length and a right length with letters that are not hex digits. The
    /// answer is false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#12")]
    [InlineData("#zzzzzz")]
    public void Bad_hex_colours_are_refused(string? text) => Assert.False(Color.TryParseHex(text, out _));
}
