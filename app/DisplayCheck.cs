using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Morlisk.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib crashes the process when its window system cannot
/// start, so on Linux the X display is tried first and a missing one becomes a plain error.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> canConnect)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set (under Xvfb: export DISPLAY=:99)";
        // Only a local display (":N" or ":N.S") has a socket to try; others are left to the window system.
        var local = LocalDisplay().Match(display);
        if (!local.Success) return null;
        var socket = "/tmp/.X11-unix/X" + local.Groups[1].Value;
        return canConnect(socket) ? null : $"no X server answers on display {display}";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, CanConnect);

    private static bool CanConnect(string socketPath)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
