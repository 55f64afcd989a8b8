using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// The window library's messages. It reports that the window system refused it (no display, a display
/// that closes on it, no OpenGL) only through its log, and then goes on drawing into the window it does
/// not have, which kills the process with a signal. So while the window opens its messages are held,
/// and the first one that says the platform failed ends the run at once with one line that says why.
/// </summary>
public static unsafe class WindowLog
{
    /// <summary>The run's exit code when no window can be opened.</summary>
    public const int WindowUnavailable = 69;

    // The library's own words when it could not start the window system or make the window.
    private static readonly string[] PlatformFailures =
    [
        "Failed to initialize GLFW", "Failed to initialize Window", "Failed to initialize Platform",
        "Failed to initialize graphics device", "Cannot load OpenGL extensions",
    ];

    private const string ErrorDescription = "Description: ";
    private const string ErrorPrefix = "GLFW: Error: ";

    // The window system's errors that leave no window to draw in: not initialised, no such graphics
    // interface (no OpenGL), no such version of it, no pixel format, no display. Others (a joystick
    // folder it cannot watch) it survives.
    private static readonly int[] FatalErrors = [0x10001, 0x10006, 0x10007, 0x10009, 0x1000E];

    private static readonly object Gate = new();
    private static List<string>? s_held;
    private static string? s_reason;
    private static Action? s_beforeExit;
    private static int s_exitCode = WindowUnavailable;

    /// <summary>Joins the library's log; messages at <paramref name="level"/> and above go to standard error.</summary>
    public static void Join(TraceLogLevel level)
    {
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Runs <paramref name="open"/> with the library's messages held; a failure of the platform inside it
    /// runs <paramref name="beforeExit"/>, writes the one line and exits with <paramref name="exitCode"/>.
    /// </summary>
    public static void Opening(Action open, Action? beforeExit = null, int exitCode = WindowUnavailable)
    {
        lock (Gate)
        {
            s_held = [];
            s_reason = null;
            s_beforeExit = beforeExit;
            s_exitCode = exitCode;
        }
        try
        {
            open();
        }
        finally
        {
            List<string> held;
            lock (Gate)
            {
                held = s_held!;
                s_held = null;
                s_beforeExit = null;
            }
            foreach (var line in held) Console.Error.WriteLine(line);
        }
    }

    /// <summary>The one line for a window that cannot open, from the library's reason when it gave one.</summary>
    public static string Refusal(string? reason) =>
        $"Morlisk: cannot open the window: {(string.IsNullOrWhiteSpace(reason) ? "the window system refused it" : reason.TrimEnd('.'))}.";

    /// <summary>What a message means while the window opens: the reason it names, and whether the platform failed.</summary>
    internal static (string? Reason, bool Failed) Read(string message)
    {
        if (message.StartsWith(ErrorPrefix, StringComparison.Ordinal))
        {
            var at = message.IndexOf(ErrorDescription, StringComparison.Ordinal);
            var reason = at >= 0 ? message[(at + ErrorDescription.Length)..].Trim() : null;
            var code = message.AsSpan(ErrorPrefix.Length);
            var end = code.IndexOf(' ');
            var fatal = int.TryParse(end < 0 ? code : code[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
                        && Array.IndexOf(FatalErrors, number) >= 0;
            return (reason, fatal);
        }
        return (null, Array.Exists(PlatformFailures, f => message.Contains(f, StringComparison.Ordinal)));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var line = $"{Label((TraceLogLevel)level)}: {message}";
        Action? beforeExit;
        string? reason;
        int exitCode;
        lock (Gate)
        {
            if (s_held == null)
            {
                Console.Error.WriteLine(line);
                return;
            }
            var (named, failed) = Read(message);
            // The first reason is the cause; what follows is the library giving up.
            s_reason ??= named;
            if (!failed)
            {
                s_held.Add(line);
                return;
            }
            (beforeExit, reason, exitCode) = (s_beforeExit, s_reason, s_exitCode);
        }
        // Returning would let the library draw without a window: the run ends here, with a code, not a signal.
        try
        {
            beforeExit?.Invoke();
        }
        finally
        {
            Console.Error.WriteLine(Refusal(reason ?? message));
            Console.Error.Flush();
            Environment.Exit(exitCode);
        }
    }

    private static string Label(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}
