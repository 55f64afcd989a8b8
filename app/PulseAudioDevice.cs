using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// The speakers through the system's sound server (PulseAudio, or PipeWire speaking its protocol), fed
/// by a thread of our own. The server is asked to keep <see cref="LatencyMilliseconds"/> in all between
/// us and the speakers (part in its buffer for our stream, part in the device's) and to ask for more
/// once <see cref="RequestSamples"/> have gone. The thread sleeps until the server asks, then mixes just
/// what it asked for and hands it over at once: a request is mixed at the server's next ask and is
/// heard behind what is already buffered, never behind a block mixed before the ask came.
/// </summary>
public sealed unsafe partial class PulseAudioDevice : IAudioStreamDevice, IAudioFillAhead
{
    public const int LatencyMilliseconds = 26;
    public const int RequestSamples = AudioMixer.SampleRate / 200; // 5 ms
    // The most mixed at once: a server that asks for more (after a stall) gets it in pieces.
    private const int MaxBlockSamples = 4096;

    private const string Pulse = "libpulse.so.0";
    private const int ContextReady = 4, ContextFailed = 5, ContextTerminated = 6;
    private const int StreamReady = 2, StreamFailed = 3, StreamTerminated = 4;
    private const uint InterpolateTiming = 0x0002, AutoTimingUpdate = 0x0008, AdjustLatency = 0x2000;

    private readonly float[] _block = new float[MaxBlockSamples];
    private nint _loop;
    private nint _context;
    private nint _stream;
    private Thread? _thread;
    private volatile bool _stopping;
    private AudioFill? _fill;
    private Action<string>? _failed;
    // Samples to mix beyond the server's ask, set by the main thread; the sound thread says when they are written.
    private volatile int _ahead;
    private readonly ManualResetEventSlim _aheadWritten = new(false);

    private PulseAudioDevice(nint loop, nint context, nint stream) => (_loop, _context, _stream) = (loop, context, stream);

    /// <summary>From a request to its sound at the speakers, as the server reports its latency (each block that starts an effect).</summary>
    public static AudioQueueWaits Heard { get; } = new();

    /// <summary>The server's target for the whole way to the speakers, in bytes of our mono float stream.</summary>
    internal static uint TargetBytes(int milliseconds) => (uint)(AudioMixer.SampleRate * milliseconds / 1000 * sizeof(float));

    /// <summary>
    /// A stream on the sound server (<paramref name="server"/>, else the one the system names), or null
    /// with the reason when there is none to be had.
    /// </summary>
    public static PulseAudioDevice? TryConnect(out string problem, string? server = null)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "no PulseAudio on this system";
            return null;
        }
        nint loop = 0, context = 0, stream = 0;
        try
        {
            loop = LoopNew();
            if (loop == 0)
            {
                problem = "PulseAudio: no main loop";
                return null;
            }
            context = ContextNew(LoopApi(loop), "Morlisk");
            if (context == 0 || ContextConnect(context, server, 0, 0) < 0 || LoopStart(loop) < 0)
            {
                problem = context == 0 ? "PulseAudio: no context" : $"PulseAudio: {ErrorText(ContextErrno(context))}";
                Free(loop, context, 0);
                return null;
            }
            LoopLock(loop);
            ContextSetStateCallback(context, &OnStateChanged, loop);
            int state;
            while ((state = ContextState(context)) != ContextReady && state != ContextFailed && state != ContextTerminated) LoopWait(loop);
            var ready = state == ContextReady && (stream = OpenStream(loop, context)) != 0 && StreamState(stream) == StreamReady;
            if (!ready) problem = $"PulseAudio: {ErrorText(ContextErrno(context))}";
            LoopUnlock(loop);
            if (ready) return new PulseAudioDevice(loop, context, stream);
            Free(loop, context, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no PulseAudio library";
        }
        return null;
    }

    // With the loop locked: a playback stream of mono floats, connected (or failed: its state says which); 0 for none.
    private static nint OpenStream(nint loop, nint context)
    {
        var format = new SampleFormat { Format = 5 /* float 32 little-endian */, Rate = AudioMixer.SampleRate, Channels = 1 };
        var stream = StreamNew(context, "game sound", format, 0);
        if (stream == 0) return 0;
        StreamSetStateCallback(stream, &OnStateChanged, loop);
        StreamSetWriteCallback(stream, &OnWritable, loop);
        var attr = new BufferAttr
        {
            MaxLength = uint.MaxValue,
            TargetLength = TargetBytes(LatencyFromEnvironment()),
            Prebuffer = uint.MaxValue,
            MinRequest = (uint)(RequestSamples * sizeof(float)),
            FragmentSize = uint.MaxValue,
        };
        if (StreamConnectPlayback(stream, null, attr, InterpolateTiming | AutoTimingUpdate | AdjustLatency, 0, 0) < 0) return stream;
        int state;
        while ((state = StreamState(stream)) != StreamReady && state != StreamFailed && state != StreamTerminated) LoopWait(loop);
        return stream;
    }

    private static int LatencyFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable("MORLISK_SOUND_LATENCY_MS"), out var ms) && ms is >= 5 and <= 500 ? ms : LatencyMilliseconds;

    public bool TryStart(AudioFill fill, Action<string> failed, out string problem)
    {
        ArgumentNullException.ThrowIfNull(fill);
        problem = "";
        if (_stream == 0)
        {
            problem = "the sound server's stream is closed";
            return false;
        }
        (_fill, _failed) = (fill, failed);
        _thread = new Thread(Run) { IsBackground = true, Name = "Morlisk sound" };
        _thread.Start();
        return true;
    }

    private void Run()
    {
        Speakers.RaiseThisThread();
        // The library's own loop thread takes the server's asks and wakes this one: it must not wait either.
        Speakers.RaiseThreadsNamed("threaded-ml");
        var delayTicks = PeakLimiter.LookAheadSamples * Stopwatch.Frequency / AudioMixer.SampleRate;
        LoopLock(_loop);
        try
        {
            fixed (float* block = _block)
            {
                while (!_stopping)
                {
                    var writable = StreamWritableSize(_stream);
                    if (writable == nuint.MaxValue || StreamState(_stream) != StreamReady)
                    {
                        _failed?.Invoke($"PulseAudio: {ErrorText(ContextErrno(_context))}");
                        return;
                    }
                    var samples = (int)Math.Min((ulong)MaxBlockSamples, writable / sizeof(float));
                    var ahead = _ahead;
                    if (ahead > 0)
                    {
                        // The server takes more than it asked for: its buffer just grows for a while.
                        samples = Math.Min(MaxBlockSamples, ahead);
                        _ahead = ahead - samples;
                    }
                    if (samples == 0)
                    {
                        // Woken by the server's next ask (or a change of state, or Close).
                        LoopWait(_loop);
                        continue;
                    }
                    // The loop thread goes on taking the server's messages while this one mixes.
                    LoopUnlock(_loop);
                    var asked = _fill!(_block.AsSpan(0, samples));
                    LoopLock(_loop);
                    if (StreamWrite(_stream, block, (nuint)(samples * sizeof(float)), 0, 0, 0) < 0)
                    {
                        _failed?.Invoke($"PulseAudio: {ErrorText(ContextErrno(_context))}");
                        return;
                    }
                    if (ahead > 0 && ahead == samples) _aheadWritten.Set();
                    // The latency runs to the block's last sample; the effect starts at its first, behind the limiter's delay.
                    if (asked != 0 && StreamLatency(_stream, out var usec, out var negative) == 0)
                    {
                        var latency = (negative != 0 ? -(long)usec : (long)usec) * Stopwatch.Frequency / 1_000_000;
                        var heard = Stopwatch.GetTimestamp() + latency - samples * Stopwatch.Frequency / AudioMixer.SampleRate + delayTicks;
                        Heard.Add(heard - asked);
                    }
                }
            }
        }
        finally
        {
            LoopUnlock(_loop);
        }
    }

    public bool FillAhead(int samples, TimeSpan timeout)
    {
        if (_thread == null || _loop == 0 || samples <= 0) return false;
        _aheadWritten.Reset();
        _ahead = samples;
        LoopLock(_loop);
        LoopSignal(_loop, 0);
        LoopUnlock(_loop);
        return _aheadWritten.Wait(timeout);
    }

    public void Close()
    {
        if (_loop == 0) return;
        _stopping = true;
        LoopLock(_loop);
        LoopSignal(_loop, 0);
        LoopUnlock(_loop);
        // The thread leaves at its next wake-up, at once as a rule. One held up past a second is left with
        // the stream to the end of the process rather than having it freed under it.
        if (_thread is { } thread && !thread.Join(TimeSpan.FromSeconds(1)))
        {
            _loop = 0;
            return;
        }
        _thread = null;
        Free(_loop, _context, _stream);
        (_loop, _context, _stream) = (0, 0, 0);
    }

    private static void Free(nint loop, nint context, nint stream)
    {
        if (loop != 0) LoopStop(loop);
        if (stream != 0)
        {
            StreamDisconnect(stream);
            StreamUnref(stream);
        }
        if (context != 0)
        {
            ContextDisconnect(context);
            ContextUnref(context);
        }
        if (loop != 0) LoopFree(loop);
    }

    // The library calls these on its loop thread, with the loop locked: they only wake the sound thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnStateChanged(nint contextOrStream, nint loop) => LoopSignal(loop, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnWritable(nint stream, nuint bytes, nint loop) => LoopSignal(loop, 0);

    private static string ErrorText(int error)
    {
        try { return Marshal.PtrToStringUTF8(StrError(error)) ?? $"error {error}"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return $"error {error}"; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleFormat
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr
    {
        public uint MaxLength, TargetLength, Prebuffer, MinRequest, FragmentSize;
    }

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_new")]
    private static partial nint LoopNew();

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_get_api")]
    private static partial nint LoopApi(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_start")]
    private static partial int LoopStart(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_stop")]
    private static partial void LoopStop(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_free")]
    private static partial void LoopFree(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_lock")]
    private static partial void LoopLock(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_unlock")]
    private static partial void LoopUnlock(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_wait")]
    private static partial void LoopWait(nint loop);

    [LibraryImport(Pulse, EntryPoint = "pa_threaded_mainloop_signal")]
    private static partial void LoopSignal(nint loop, int waitForAccept);

    [LibraryImport(Pulse, EntryPoint = "pa_context_new", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint ContextNew(nint api, string name);

    [LibraryImport(Pulse, EntryPoint = "pa_context_set_state_callback")]
    private static partial void ContextSetStateCallback(nint context, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Pulse, EntryPoint = "pa_context_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int ContextConnect(nint context, string? server, int flags, nint spawnApi);

    [LibraryImport(Pulse, EntryPoint = "pa_context_get_state")]
    private static partial int ContextState(nint context);

    [LibraryImport(Pulse, EntryPoint = "pa_context_errno")]
    private static partial int ContextErrno(nint context);

    [LibraryImport(Pulse, EntryPoint = "pa_context_disconnect")]
    private static partial void ContextDisconnect(nint context);

    [LibraryImport(Pulse, EntryPoint = "pa_context_unref")]
    private static partial void ContextUnref(nint context);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_new", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint StreamNew(nint context, string name, in SampleFormat format, nint channelMap);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_set_state_callback")]
    private static partial void StreamSetStateCallback(nint stream, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_set_write_callback")]
    private static partial void StreamSetWriteCallback(nint stream, delegate* unmanaged[Cdecl]<nint, nuint, nint, void> callback, nint userdata);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_connect_playback", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StreamConnectPlayback(nint stream, string? device, in BufferAttr attr, uint flags, nint volume, nint syncStream);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_get_state")]
    private static partial int StreamState(nint stream);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_writable_size")]
    private static partial nuint StreamWritableSize(nint stream);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_write")]
    private static partial int StreamWrite(nint stream, void* data, nuint bytes, nint freeCallback, long offset, int seek);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_get_latency")]
    private static partial int StreamLatency(nint stream, out ulong usec, out int negative);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_disconnect")]
    private static partial int StreamDisconnect(nint stream);

    [LibraryImport(Pulse, EntryPoint = "pa_stream_unref")]
    private static partial void StreamUnref(nint stream);

    [LibraryImport(Pulse, EntryPoint = "pa_strerror")]
    private static partial nint StrError(int error);
}
