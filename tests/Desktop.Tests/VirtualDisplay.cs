using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The X display the window tests use: the one in DISPLAY, else an Xvfb of our own on a free display
/// number (Xvfb picks it and reports it once it accepts connections), ended with the tests. It never
/// resets: by default Xvfb starts over each time its last client leaves (the app a test has just
/// closed, one xdotool call), and drops a client whose connection it has not yet answered, so the next
/// window would now and then fail to open ("Failed to open display") on a busy machine.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly Lazy<string?> XvfbPath = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists));

    private readonly Process? _xvfb;

    public VirtualDisplay() : this(ownServer: false)
    {
    }

    /// <summary>
    /// An Xvfb of its own even when DISPLAY is set (where Xvfb is installed), so that windows run side by
    /// side without taking each other's focus.
    /// </summary>
    /// <param name="options">More of Xvfb's options, such as "-extension GLX" for a display without OpenGL.</param>
    public static VirtualDisplay OwnServer(string options = "") => new(ownServer: true, options);

    private VirtualDisplay(bool ownServer, string options = "")
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && !(ownServer && XvfbPath.Value != null))
        {
            Display = existing;
            return;
        }
        if (XvfbPath.Value == null) return;
        var start = new ProcessStartInfo(XvfbPath.Value, ("-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -noreset " + options).TrimEnd())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 seconds");
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>Whether window tests can run here at all.</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath.Value != null;

    public string? Display { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(10_000);
        }
        _xvfb?.Dispose();
    }
}
