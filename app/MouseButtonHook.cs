using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// Every left-button press and release as the window system delivers it, in order, with the
/// pointer's position at that moment. raylib keeps only the button's state per frame, so a click
/// whose press and release arrive between two frames (a touchpad tap, a quick click) leaves no
/// trace there. Its window library does call back on every event, though: this hook joins that
/// callback, passing each event on to raylib first. It needs the library's full symbol table
/// (the Linux build ships with it); where that cannot be had, <see cref="Installed"/> stays false
/// and the caller reads raylib's per-frame state instead.
/// </summary>
public static unsafe class MouseButtonHook
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static readonly List<(bool Down, Vector2 Position)> Events = new();

    public static bool Installed { get; private set; }

    /// <summary>Why the hook is not installed, for the log; null once it is.</summary>
    public static string? Problem { get; private set; }

    private static Task<Functions>? _finding;

    /// <summary>
    /// Starts finding the window library's functions on the thread pool (reading raylib's symbol table
    /// takes a few milliseconds), so that <see cref="Install"/>, after the window is open, only joins.
    /// </summary>
    public static void FindAhead() => _finding ??= Task.Run(Find);

    /// <summary>Joins the window's button callback; call once after the window is open.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            var finding = _finding;
            _finding = null;
            Problem = TryInstall(finding?.GetAwaiter().GetResult() ?? Find());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Problem = e.Message;
        }
        Installed = Problem == null;
        return Installed;
    }

    /// <summary>The events since the last call, oldest first; <paramref name="into"/> is cleared first.</summary>
    public static void Drain(List<(bool Down, Vector2 Position)> into)
    {
        into.Clear();
        into.AddRange(Events);
        Events.Clear();
    }

    // The two window library functions the hook calls, or why they were not found.
    private readonly record struct Functions(string? Problem, nint GetCurrentContext, nint SetMouseButtonCallback);

    private static Functions Find()
    {
        static Functions Missing(string problem) => new(problem, 0, 0);
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return Missing("only the Linux x64 build of raylib is known to keep its symbol table");
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return Missing("raylib is not loaded");
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return Missing("raylib exports no InitWindow");
        var path = MappedFile((ulong)initWindow);
        if (path == null) return Missing("the raylib library file was not found in the process's mappings");
        var names = new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
        var symbols = ElfSymbols.Find(File.ReadAllBytes(path), names);
        if (symbols.Count != names.Length) return Missing($"{path} has no symbol table with the window library's functions");
        var bias = (ulong)initWindow - symbols["InitWindow"];
        return new Functions(null, (nint)(bias + symbols["glfwGetCurrentContext"]), (nint)(bias + symbols["glfwSetMouseButtonCallback"]));
    }

    private static string? TryInstall(Functions found)
    {
        if (found.Problem != null) return found.Problem;
        var current = (delegate* unmanaged[Cdecl]<nint>)found.GetCurrentContext;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            found.SetMouseButtonCallback;
        var window = current();
        if (window == 0) return "no window is open";
        _previous = setCallback(window, &OnButton);
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from /proc/self/maps.</summary>
    private static string? MappedFile(ulong address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)) continue;
            if (address < start || address >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib first, so its own state and the position it reports are those of this event.
        if (_previous != null) _previous(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release)) return;
        try
        {
            Events.Add((action == Press, Raylib.GetMousePosition()));
        }
        catch
        {
            // Nothing may leave a native callback; a lost event is the same as before the hook.
        }
    }
}
