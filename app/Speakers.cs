using System.Runtime.InteropServices;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// The speakers: the sound server's own stream where there is one (short buffer, room to be late),
/// else raylib's audio device. Found on the thread pool while the window opens.
/// </summary>
public sealed partial class Speakers : IAudioStreamDevice, IAudioFillAhead
{
    private Task<(PulseAudioDevice? Pulse, string Problem)>? _finding;
    private IAudioStreamDevice? _used;

    private Speakers(Task<(PulseAudioDevice?, string)> finding) => _finding = finding;

    public static Speakers StartAhead() => new(Task.Run(() => (PulseAudioDevice.TryConnect(out var problem), problem)));

    /// <summary>Which device played last: "PulseAudio" or "raylib"; "none" before one started.</summary>
    public static string LastKind { get; private set; } = "none";

    public bool TryStart(AudioFill fill, Action<string> failed, out string problem)
    {
        var (pulse, _) = Found();
        if (pulse != null && pulse.TryStart(fill, failed, out problem))
        {
            _used = pulse;
            LastKind = "PulseAudio";
            return true;
        }
        pulse?.Close();
        var raylib = new RaylibAudioDevice();
        if (!raylib.TryStart(fill, failed, out problem)) return false;
        _used = raylib;
        LastKind = "raylib";
        return true;
    }

    public bool FillAhead(int samples, TimeSpan timeout) => _used is IAudioFillAhead ahead && ahead.FillAhead(samples, timeout);

    private (PulseAudioDevice?, string) Found()
    {
        var finding = _finding;
        _finding = null;
        return finding?.GetAwaiter().GetResult() ?? (null, "");
    }

    public void Close()
    {
        // Found but never started (the window did not open): the stream still has to go.
        Found().Item1?.Close();
        _used?.Close();
        _used = null;
    }

    /// <summary>
    /// A sound thread is scheduled as the sound server schedules its own where the system allows it:
    /// real-time (round robin, just below the server's own priority), else nice -11, so a busy machine
    /// does not keep it waiting past the buffer; elsewhere it keeps its default.
    /// </summary>
    internal static void RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Raise(GetTid()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* the default then */ }
    }

    /// <summary>The same for the process's threads named <paramref name="name"/> (a sound library's own loop).</summary>
    internal static void RaiseThreadsNamed(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd() == name && int.TryParse(Path.GetFileName(task), out var tid)) Raise(tid);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { /* the default then */ }
    }

    /// <summary>What the last sound thread got: "real-time", "nice -11" or "default".</summary>
    public static string Scheduling { get; private set; } = "default";

    // The sound server's threads run at real-time priority 5 by default: ours waits on them, so just below.
    private const int RealTimePriority = 4;
    private const int RoundRobin = 2;

    private static void Raise(int tid)
    {
        var param = RealTimePriority;
        if (SetScheduler(tid, RoundRobin, in param) == 0) Scheduling = "real-time";
        else if (SetPriority(0, tid, -11) == 0 && Scheduling == "default") Scheduling = "nice -11";
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler")]
    private static partial int SetScheduler(int pid, int policy, in int priority);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();
}
