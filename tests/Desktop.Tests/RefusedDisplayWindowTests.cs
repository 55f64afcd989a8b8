using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>
/// Displays that will not give the game a window: the run ends with one line that says why and the
/// window's own exit code, never a signal.
/// </summary>
public sealed class RefusedDisplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "morlisk-refused-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Refusals() => ["accepts and closes", "no OpenGL", "no display"];

    [WindowTheory]
    [MemberData(nameof(Refusals))]
    public void A_display_that_refuses_gives_one_line_and_the_window_exit_code(string refusal)
    {
        using var closing = refusal == "accepts and closes" ? new ClosingDisplay() : null;
        using var noOpenGl = refusal == "no OpenGL" ? VirtualDisplay.OwnServer("-extension GLX") : null;
        var display = closing?.Display ?? noOpenGl?.Display ?? "";

        var (code, output) = AppRun.Run(display, "--mute", "--prefs", Path.Combine(_dir, "prefs"));

        Assert.Equal(Morlisk.Desktop.WindowLog.WindowUnavailable, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var reason = refusal switch
        {
            "accepts and closes" => "X11: Failed to open display " + display,
            "no OpenGL" => "GLX: GLX extension not found",
            _ => "DISPLAY is not set",
        };
        Assert.StartsWith("Morlisk: cannot open the window: " + reason, line);
    }

    /// <summary>A local X display whose socket takes every connection and closes it at once.</summary>
    private sealed class ClosingDisplay : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        private readonly string _path;

        public ClosingDisplay()
        {
            Directory.CreateDirectory("/tmp/.X11-unix");
            var number = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
            _path = $"/tmp/.X11-unix/X{number}";
            Display = ":" + number;
            _listener.Bind(new UnixDomainSocketEndPoint(_path));
            _listener.Listen(16);
            new Thread(() =>
            {
                try
                {
                    while (true) _listener.Accept().Dispose();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            }) { IsBackground = true }.Start();
        }

        public string Display { get; }

        public void Dispose()
        {
            _listener.Dispose();
            File.Delete(_path);
        }
    }
}
