using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// The speakers, through a raylib audio stream of mono float samples that asks for its sound from the
/// audio device's own thread as it plays: the mix is made there, just ahead of the device, so a late
/// frame cannot leave it short. raylib takes a plain native function: a static one marked for native
/// callers (it works ahead of time too, and there is no delegate for the collector to take away).
/// </summary>
public sealed partial class RaylibAudioDevice : IAudioStreamDevice
{
    // raylib has one audio device, so one stream at a time; the native callback finds it here.
    private static volatile AudioFill? s_fill;
    private static long s_calls;
    private static int s_raised;
    private static int s_largestAsk;

    private AudioStream _stream;
    private bool _open;
    private Task<bool>? _starting;

    public RaylibAudioDevice()
    {
    }

    private RaylibAudioDevice(Task<bool> starting) => _starting = starting;

    /// <summary>How often the device's thread asked for sound, and the most samples it asked for at once.</summary>
    public static (long Calls, int LargestAsk) Asks => (Interlocked.Read(ref s_calls), Volatile.Read(ref s_largestAsk));

    /// <summary>
    /// A device whose sound system starts now, on the thread pool: finding and asking the system's sound
    /// server takes a while, which then overlaps the opening of the window. <see cref="TryStart"/> waits
    /// for it and reports a failure as usual; a device never opened is let go with <see cref="Close"/>.
    /// </summary>
    public static RaylibAudioDevice StartAhead()
    {
        AskForShortBuffers();
        return new(Task.Run(StartSystem));
    }

    /// <summary>
    /// The sound server's buffer, in milliseconds, unless the player set one: PulseAudio's default for
    /// raylib's device is about 19 ms a period with as much again buffered, so a shot was heard up to
    /// 38 ms late; 15 asks for periods of about 11 ms, a shot heard within some 23 ms.
    /// </summary>
    public const string LatencyMilliseconds = "15";

    private const string LatencyVariable = "PULSE_LATENCY_MSEC";

    // Set in the process's own environment (the runtime keeps a copy of its own that the sound library
    // does not read), on the main thread before the window and the speakers start, so nothing reads it meanwhile.
    private static void AskForShortBuffers()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(LatencyVariable) != null) return;
        try { _ = SetEnv(LatencyVariable, LatencyMilliseconds, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* the server's default then */ }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static bool StartSystem()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Whether the sound system started: the one started ahead, waited for, or started now.</summary>
    private bool SystemStarted()
    {
        var starting = _starting;
        _starting = null;
        return starting?.GetAwaiter().GetResult() ?? StartSystem();
    }

    public unsafe bool TryStart(AudioFill fill, out string problem)
    {
        ArgumentNullException.ThrowIfNull(fill);
        problem = "";
        if (!SystemStarted())
        {
            problem = "the sound system did not start";
            return false;
        }
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            problem = "no audio stream could be made";
            return false;
        }
        s_fill = fill;
        Raylib.SetAudioStreamCallback(_stream, &OnDeviceAsks);
        Raylib.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnDeviceAsks(void* buffer, uint frames)
    {
        if (s_raised == 0) RaiseThisThread();
        var output = new Span<float>(buffer, (int)frames);
        var fill = s_fill;
        if (fill == null) output.Clear();
        else fill(output);
        Interlocked.Increment(ref s_calls);
        if (frames > s_largestAsk) s_largestAsk = (int)frames;
    }

    /// <summary>
    /// The device's thread gets what the sound server gives its own (nice -11) where the system allows it,
    /// so a busy machine does not keep it waiting past the short buffer; elsewhere it keeps its default.
    /// </summary>
    private static void RaiseThisThread()
    {
        s_raised = 1;
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetPriority(0, GetTid(), -11); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* the default then */ }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    public void Close()
    {
        // Started ahead but never opened (the window did not open): the system still has to stop.
        if (_starting != null && SystemStarted()) Raylib.CloseAudioDevice();
        if (!_open) return;
        _open = false;
        // raylib takes its mixing lock to let the stream go, so no call is running once it returns.
        Raylib.UnloadAudioStream(_stream);
        s_fill = null;
        Raylib.CloseAudioDevice();
    }
}
