/*
 * Checks when DisplayCheck reports a problem before a window is opened, using a made-up
 * environment and a made-up socket probe so that no real display is needed.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData("", null, false, "DISPLAY is not set")]
    [InlineData(":4321", null, false, "display :4321")]
    [InlineData(":99", null, true, null)]
    [InlineData(":99.0", null, true, null)]
    [InlineData("otherhost:0", null, false, null)]
    [InlineData(null, "wayland-0", false, null)]
    public void A_window_is_tried_only_where_a_display_can_answer(string? display, string? wayland, bool answers, string? problem)
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var tried = new List<string>();
        var result = DisplayCheck.Problem(k => env.GetValueOrDefault(k), path =>
        {
            tried.Add(path);
            return answers;
        });
        if (problem == null) Assert.Null(result);
        else Assert.Contains(problem, result);
        // The display number becomes the end of the socket path, and exactly one path may be
        // probed.
        if (display == ":4321") Assert.Equal(["/tmp/.X11-unix/X4321"], tried);
    }
}
