/*
 * Runs the game as a separate process against displays that cannot give it a window, and checks
 * its exit code and printed lines. The display is a socket that hangs up on each caller, a server
 * started without GLX, or an empty name. A second test adds a held lock on the progress folder, so
 * that the notice about the other copy is what the display refuses.
 */
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>
/// Displays that will not give the game a window: the run ends with one line that says why and the
/// window's own exit code, never a signal.
/// </summary>
public sealed class RefusedDisplayWindowTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "morlisk-refused-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a run that never created the folder
        // cleans up quietly.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Refusals() => ["accepts and closes", "no OpenGL", "no display"];

    [WindowTheory]
    [MemberData(nameof(Refusals))]
    public void A_display_that_refuses_gives_one_line_and_the_window_exit_code(string refusal)
    {
        // At most one of the two servers is started. For "no display" both stay null and the name
        // falls through to the empty string.
        using var closing = refusal == "accepts and closes" ? new ClosingDisplay() : null;
        using var noOpenGl = refusal == "no OpenGL" ? VirtualDisplay.OwnServer("-extension GLX") : null;
        var display = closing?.Display ?? noOpenGl?.Display ?? "";

        var (code, output) = AppRun.Run(display, "--mute", "--prefs", Path.Combine(_dir, "prefs"));

        Assert.Equal(Morlisk.Desktop.WindowLog.WindowUnavailable, code);
        // Single fails on a second non-blank line, so a stack trace or an extra message breaks the
        // test too.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var reason = refusal switch
        {
            "accepts and closes" => "X11: Failed to open display " + display,
            "no OpenGL" => "GLX: GLX extension not found",
            _ => "DISPLAY is not set",
        };
        Assert.StartsWith("Morlisk: cannot open the window: " + reason, line);
    }

    [WindowFact]
    public void A_second_copy_whose_notice_the_display_refuses_ends_with_its_own_code_not_a_signal()
    {
        var folder = Path.Combine(_dir, "shared");
        // The first copy's hold on the progress folder.
        using var first = Engine.PrefsFolderLock.Acquire(folder);
        using var closing = new ClosingDisplay();

        var (code, output) = AppRun.Run(closing.Display, "--mute", "--prefs", folder);

        // The code expected is the one for a second copy, even though the window failed as well:
        // the refused notice must not replace it. The output has to tell of both.
        Assert.True(code == Morlisk.Desktop.SecondCopyNotice.ExitCode, $"exited with {code}:\n{output}");
        Assert.Contains("Another copy of the game is already running on the progress folder", output);
        Assert.Contains("Morlisk: cannot open the window: X11: Failed to open display " + closing.Display, output);
    }

    /// <summary>A local X display whose socket takes every connection and closes it at once.</summary>
    private sealed class ClosingDisplay : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        /// <summary>
        /// Stays null until a bind succeeds, so Dispose deletes only a socket file this instance
        /// made.
        /// </summary>
        private readonly string? _path;

        public ClosingDisplay()
        {
            Directory.CreateDirectory("/tmp/.X11-unix");
            // Another run may take a free number between the look and the bind: then the next one.
            foreach (var number in Enumerable.Range(700, 200).Where(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")))
            {
                try
                {
                    _listener.Bind(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
                {
                    continue;
                }
                _path = $"/tmp/.X11-unix/X{number}";
                Display = ":" + number;
                break;
            }
            if (_path == null) throw new InvalidOperationException("no free display number from 700 to 899");
            _listener.Listen(16);
            // Accepting blocks, so it has a thread of its own. Disposing the listener makes Accept
            // throw, which ends the loop, and as a background thread it cannot keep the test
            // process alive.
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

        public string Display { get; } = "";

        public void Dispose()
        {
            _listener.Dispose();
            if (_path != null) File.Delete(_path);
        }
    }
}
