using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The app running in its window on a display, driven as a person would: X pointer and key events
/// sent with xdotool, the window read back with ImageMagick's import. The app is a real-time
/// process, so what it shows is waited for with a deadline.
/// </summary>
public sealed class LiveApp : IDisposable
{
    private readonly Process _app;
    private readonly string _display;
    private readonly string _shot;
    private readonly Task<string> _stderr;
    private readonly List<string> _said = new();
    private int _heard;

    public LiveApp(string display, string dir, params string[] args)
    {
        _display = display;
        _shot = Path.Combine(dir, "live.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(AppRun.AppDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        AppRun.KeepServicesLocal(start);
        start.Environment["MORLISK_SIGNALS"] = "1";
        _app = new Process { StartInfo = start };
        _app.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_said) _said.Add(e.Data);
        };
        if (!_app.Start()) throw new InvalidOperationException("the app did not start");
        _app.BeginOutputReadLine();
        _stderr = _app.StandardError.ReadToEndAsync();
        var found = "";
        Assert.True(Until(() => (found = Tool("xdotool", "search", "--name", "^Morlisk$").Trim()).Length > 0, 40), "the window did not open");
        Window = found.Split('\n')[0].Trim();
    }

    /// <summary>Tools the live tests need besides the display.</summary>
    public static bool ToolsAvailable => OnPath("xdotool") && OnPath("import");

    public string Window { get; }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>What the window shows now; null while it cannot be read (not mapped yet).</summary>
    public PngImage? Shot()
    {
        File.Delete(_shot);
        Tool("import", "-window", Window, "-depth", "8", "PNG24:" + _shot);
        return File.Exists(_shot) ? PngImage.Read(_shot) : null;
    }

    /// <summary>Waits for the window to show what <paramref name="look"/> accepts.</summary>
    public bool Shows(Func<PngImage, bool> look, double seconds = 5) => Until(() => Shot() is { } png && look(png), seconds);

    /// <summary>A click with no hold: press and release sent back to back, at a window point (rows from the top).</summary>
    public void QuickClick(int x, int y) =>
        Tool("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString(), "mousedown", "1", "mouseup", "1");

    /// <summary>Types text as a keyboard would, letter by letter (xdotool maps letters the keyboard lacks, ä or ß, to a spare key).</summary>
    public void Type(string text, int delayMs = 90) => Tool("xdotool", "type", "--delay", delayMs.ToString(), text);

    /// <summary>Where <see cref="Shot"/> writes the window's picture.</summary>
    public string ShotPath => _shot;

    /// <summary>A key tap with no hold.</summary>
    public void QuickTap(string key) => Tool("xdotool", "keydown", "--delay", "0", key, "keyup", "--delay", "0", key);

    /// <summary>A key held down for <paramref name="seconds"/>, long enough for the system's auto-repeat to start.</summary>
    public void Hold(string key, double seconds) =>
        Tool("xdotool", "keydown", key, "sleep", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "keyup", key);

    /// <summary>Whether the green PLAY button covers its place, in a 540 by 960 window (260 pixels above the bottom edge).</summary>
    public static bool PlayShown(PngImage png)
    {
        int green = 0, n = 0;
        for (var y = 670; y < 730; y += 4)
        for (var x = 150; x < 390; x += 4)
        {
            var (r, g, b) = png[x, y];
            if (g > 150 && g > r + 40 && g > b + 40) green++;
            n++;
        }
        return green > n / 3;
    }

    /// <summary>Starts the level from the menu with a click, in a 540 by 960 window.</summary>
    public void Play()
    {
        Assert.True(Shows(PlayShown, 30), "the main screen did not show its PLAY button");
        QuickClick(270, 700);
        Assert.True(Shows(png => !PlayShown(png), 15), "a click on PLAY did not start the level");
    }

    /// <summary>Resizes the window as a window manager would.</summary>
    public void Resize(int width, int height) =>
        Tool("xdotool", "windowmove", Window, "0", "0", "windowsize", Window, width.ToString(), height.ToString());

    public bool HasExited => _app.HasExited;

    /// <summary>Waits for the app to end by itself; false when it still runs after <paramref name="seconds"/>.</summary>
    public bool WaitForExit(double seconds) => _app.WaitForExit(TimeSpan.FromSeconds(seconds));

    /// <summary>The app's error output so far; only once it has exited.</summary>
    public string ErrorOutput => _app.HasExited ? _stderr.Result : "";

    /// <summary>Asks the app to end (as closing would) and waits for it; its exit code.</summary>
    public int Stop()
    {
        if (!_app.HasExited)
        {
            _app.Kill();
            _app.WaitForExit(10_000);
        }
        return _app.ExitCode;
    }

    /// <summary>Waits for the app to print <paramref name="line"/> after the lines heard so far (those before it are passed over).</summary>
    public bool Says(string line, double seconds = 5) => Until(() =>
    {
        lock (_said)
        {
            var at = _said.IndexOf(line, _heard);
            if (at < 0) return false;
            _heard = at + 1;
            return true;
        }
    }, seconds);

    /// <summary>Waits up to <paramref name="seconds"/> real seconds for the condition; false when it never held.</summary>
    public bool Until(Func<bool> condition, double seconds = 5)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < seconds)
        {
            if (_app.HasExited) throw new InvalidOperationException($"the app exited with {_app.ExitCode}: {_stderr.Result}");
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>Runs an X tool on the app's display; its output.</summary>
    public string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output;
    }

    public void Dispose()
    {
        if (!_app.HasExited)
        {
            _app.Kill(true);
            _app.WaitForExit(10_000);
        }
        _app.Dispose();
    }
}
