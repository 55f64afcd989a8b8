using System.Runtime.InteropServices;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// The speakers through the system's sound server (PulseAudio, or PipeWire speaking its protocol), fed
/// by a thread of our own that mixes <see cref="BlockSamples"/> at a time and writes each into the
/// server's buffer as soon as there is room for it: the buffer holds <see cref="BufferMilliseconds"/>,
/// so a new sound is heard within about that and one block, while the thread may be late by all but
/// one block of the buffer before the speakers run dry.
/// </summary>
public sealed partial class PulseAudioDevice : IAudioStreamDevice
{
    public const int BufferMilliseconds = 30;
    public const int BlockSamples = AudioMixer.SampleRate / 200; // 5 ms

    private const string Simple = "libpulse-simple.so.0";
    private readonly float[] _block = new float[BlockSamples];
    private nint _server;
    private Thread? _thread;
    private volatile bool _stopping;
    private AudioFill? _fill;
    private Action<string>? _failed;

    private PulseAudioDevice(nint server) => _server = server;

    /// <summary>A stream on the sound server, or null with the reason when there is none to be had.</summary>
    public static PulseAudioDevice? TryConnect(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "no PulseAudio on this system";
            return null;
        }
        try
        {
            var format = new SampleFormat { Format = 5 /* float 32 little-endian */, Rate = AudioMixer.SampleRate, Channels = 1 };
            var attr = new BufferAttr
            {
                MaxLength = uint.MaxValue,
                TargetLength = (uint)(AudioMixer.SampleRate * BufferMilliseconds / 1000 * sizeof(float)),
                Prebuffer = uint.MaxValue,
                MinRequest = (uint)(BlockSamples * sizeof(float)),
                FragmentSize = uint.MaxValue,
            };
            var s = New(null, "Morlisk", 1 /* playback */, null, "game sound", format, 0, attr, out var error);
            if (s != 0) return new PulseAudioDevice(s);
            problem = $"PulseAudio: {ErrorText(error)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no PulseAudio library";
        }
        return null;
    }

    public bool TryStart(AudioFill fill, Action<string> failed, out string problem)
    {
        ArgumentNullException.ThrowIfNull(fill);
        problem = "";
        if (_server == 0)
        {
            problem = "the sound server's stream is closed";
            return false;
        }
        (_fill, _failed) = (fill, failed);
        _thread = new Thread(Run) { IsBackground = true, Name = "Morlisk sound" };
        _thread.Start();
        return true;
    }

    private unsafe void Run()
    {
        Speakers.RaiseThisThread();
        // The library's own loop thread wakes this one when the server asks: it must not wait either.
        Speakers.RaiseThreadsNamed("threaded-ml");
        fixed (float* block = _block)
        {
            while (!_stopping)
            {
                _fill!(_block);
                // Returns once the server has room: the server's demand paces the loop.
                if (Write(_server, block, (nuint)(BlockSamples * sizeof(float)), out var error) < 0)
                {
                    _failed?.Invoke($"PulseAudio: {ErrorText(error)}");
                    return;
                }
            }
        }
    }

    public void Close()
    {
        _stopping = true;
        // One block's wait as a rule: the write returns as the server plays. A server that hangs keeps
        // the thread in its write, and the stream is then left to the end of the process, not freed under it.
        if (_thread is { } thread && !thread.Join(TimeSpan.FromSeconds(1))) _server = 0;
        _thread = null;
        if (_server == 0) return;
        Free(_server);
        _server = 0;
    }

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

    [LibraryImport(Simple, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint New(string? server, string name, int direction, string? device, string streamName,
        in SampleFormat format, nint channelMap, in BufferAttr attr, out int error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_write")]
    private static unsafe partial int Write(nint s, void* data, nuint bytes, out int error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_free")]
    private static partial void Free(nint s);

    [LibraryImport("libpulse.so.0", EntryPoint = "pa_strerror")]
    private static partial nint StrError(int error);
}
