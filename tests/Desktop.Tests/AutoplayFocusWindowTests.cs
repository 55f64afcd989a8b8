using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The bot plays on when another window takes the focus; the player's game pauses as before.</summary>
public sealed class AutoplayFocusWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "morlisk-focus-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay _display = VirtualDisplay.OwnServer();

    public AutoplayFocusWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _display.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void An_autoplay_run_finishes_while_another_window_has_the_focus()
    {
        if (!LiveApp.ToolsAvailable || !LiveApp.OnPath("xmessage")) return;
        using var app = new LiveApp(_display.Display!, _dir, "--autoplay", "--mute", "--size", "540x960", "--prefs", Path.Combine(_dir, "prefs"));
        // The focus moves while the bot plays, as a window opening in the middle of a level would do it.
        Assert.True(app.Shows(KeyboardShown, 40), "the level did not start");
        app.Tool("xdotool", "windowfocus", "--sync", app.Window);
        Assert.True(app.Until(() => app.Tool("xdotool", "getwindowfocus").Trim() == app.Window, 10), "the game never had the focus");

        using var other = Process.Start(new ProcessStartInfo("xmessage", ["-geometry", "+600+0", "another window"])
        {
            UseShellExecute = false,
            Environment = { ["DISPLAY"] = _display.Display! },
        })!;
        try
        {
            var found = "";
            Assert.True(app.Until(() => (found = app.Tool("xdotool", "search", "--name", "^xmessage$").Trim()).Length > 0, 20), "the other window did not open");
            var window = found.Split('\n')[0].Trim();
            app.Tool("xdotool", "windowfocus", "--sync", window);
            Assert.Equal(window, app.Tool("xdotool", "getwindowfocus").Trim());

            Assert.True(app.WaitForExit(120), "the bot stopped when its window lost the focus");
            Assert.Equal(0, app.Stop());
        }
        finally
        {
            other.Kill();
            other.WaitForExit(10_000);
        }
    }

    /// <summary>Whether the on-screen keyboard's light keys fill their row, in a 540 by 960 window.</summary>
    private static bool KeyboardShown(PngImage png)
    {
        int light = 0, n = 0;
        for (var x = 10; x < 530; x += 3)
        {
            var (r, g, b) = png[x, 740];
            if (r > 150 && g > 150 && b > 150 && Math.Abs(r - b) < 40) light++;
            n++;
        }
        return light > n / 2;
    }
}
