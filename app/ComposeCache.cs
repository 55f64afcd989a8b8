using System.Runtime.InteropServices;

namespace Morlisk.Desktop;

/// <summary>
/// Opening the window reads the X input method's compose table (half a megabyte of text, parsed four
/// times: some 40 ms of the start). The X library keeps a compiled copy in the folder XCOMPOSECACHE
/// names and reads that on later starts; nothing names one by default, so the game gives it a folder
/// in the user's cache. The table is the same either way (the library checks the copy against the
/// file); a folder the user chose is kept, and where none can be made nothing changes.
/// </summary>
public static unsafe class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";

    /// <summary>The folder to name, or null: not Linux, already named, or no home to put it in.</summary>
    public static string? Folder(Func<string, string?> environment, bool linux)
    {
        if (!linux || !string.IsNullOrEmpty(environment(Variable))) return null;
        // Relative XDG paths are invalid by the XDG rules and are ignored.
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Engine.Prefs.ProductFolder, "compose");
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", Engine.Prefs.ProductFolder, "compose");
    }

    /// <summary>
    /// Makes the folder and names it for the X library; call first thing, before other threads start
    /// (the native environment is not safe to change while another thread reads it). True when named.
    /// </summary>
    public static bool Use()
    {
        if (!OperatingSystem.IsLinux() || Folder(Environment.GetEnvironmentVariable, linux: true) is not { } folder) return false;
        try
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        // The runtime's own environment is a copy; the X library reads the process's.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc", out libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var setenv)) return false;
        var name = Marshal.StringToCoTaskMemUTF8(Variable);
        var value = Marshal.StringToCoTaskMemUTF8(folder);
        try
        {
            return ((delegate* unmanaged[Cdecl]<nint, nint, int, int>)setenv)(name, value, 0) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(value);
        }
    }
}
