using System.Numerics;
using Engine;
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class InputBridgeTests
{
    [Theory]
    [InlineData(0, 0, 0, 960)]
    [InlineData(100, 960, 100, 0)]
    [InlineData(270, 240, 270, 720)]
    public void Window_rows_from_the_top_become_screen_rows_from_the_bottom(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), InputBridge.ToScreen(new Vector2(x, y), 960));
    }

    [Theory]
    [InlineData('a', "a")]
    [InlineData(0x0436, "ж")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0x08, "")]
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void Typed_codepoints_become_text_and_bad_ones_nothing(int codepoint, string expected)
    {
        Assert.Equal(expected, InputBridge.CharText(codepoint));
    }

    [Fact]
    public void Every_named_key_of_the_engine_has_a_window_key()
    {
        var mapped = InputBridge.NamedKeys.Select(k => k.Engine).ToHashSet();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None)) Assert.Contains(key, mapped);
    }
}
