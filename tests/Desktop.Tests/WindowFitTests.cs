/*
 * Checks the opening window size for various screens, including an unknown one of 0x0 and one too
 * small for the shape.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class WindowFitTests
{
    /// <summary>
    /// On 1366x768, nine tenths of the height is 691.2, cut to 691, and 9/16 of that gives 388.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(2560, 1440, 540, 960)]
    [InlineData(1366, 768, 388, 691)]
    [InlineData(1280, 1024, 518, 921)]
    // A portrait phone-like screen is limited by its width.
    [InlineData(400, 2000, 360, 640)]
    [InlineData(0, 0, 540, 960)]
    [InlineData(120, 90, 100, 100)]
    public void The_window_opens_portrait_and_within_nine_tenths_of_the_screen(int screenW, int screenH, int w, int h)
    {
        Assert.Equal((w, h), WindowFit.For(screenW, screenH));
    }
}
