using System.Runtime.InteropServices;

namespace Morlisk.Desktop;

/// <summary>
/// The C allocator's settings for a game that runs long in one process: glibc gives each thread that
/// allocates an arena of its own (the renderer's, the sound's, the pool's) and keeps freed memory in
/// them, so resident memory crept up level after level. Two arenas and returning free tops of 128 KB
/// keep it lower and flatter. Before the game's own threads start; nothing happens where there is no glibc.
/// </summary>
public static partial class MallocTuning
{
    private const int TrimThreshold = -1, ArenaMax = -8;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(ArenaMax, 2);
            _ = MallOpt(TrimThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own defaults */ }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
