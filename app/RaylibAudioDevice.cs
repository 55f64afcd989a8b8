using Engine;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// The speakers, through a raylib audio stream of mono float samples. raylib keeps two buffers of
/// <see cref="BufferSamples"/>; each frame refills whichever has been played, so the sound runs about
/// two buffers (some 50 ms) behind the game.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int BufferSamples = 1024;

    private AudioStream _stream;
    private bool _open;
    private Task<bool>? _starting;

    public RaylibAudioDevice()
    {
    }

    private RaylibAudioDevice(Task<bool> starting) => _starting = starting;

    /// <summary>
    /// A device whose sound system starts now, on the thread pool: finding and asking the system's sound
    /// server takes a while, which then overlaps the opening of the window. <see cref="TryOpen"/> waits
    /// for it and reports a failure as usual; a device never opened is let go with <see cref="Close"/>.
    /// </summary>
    public static RaylibAudioDevice StartAhead() => new(Task.Run(StartSystem));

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

    public bool TryOpen(out string problem)
    {
        problem = "";
        if (!SystemStarted())
        {
            problem = "the sound system did not start";
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            problem = "no audio stream could be made";
            return false;
        }
        Raylib.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    /// <summary>A buffer's worth when raylib has played one; the service asks again after each write.</summary>
    public int SamplesWanted(float elapsedSeconds) => _open && Raylib.IsAudioStreamProcessed(_stream) ? BufferSamples : 0;

    public unsafe void Write(ReadOnlySpan<float> samples)
    {
        // raylib takes at most one buffer per call and pads a shorter write with silence.
        for (var offset = 0; offset < samples.Length; offset += BufferSamples)
        {
            var chunk = samples.Slice(offset, Math.Min(BufferSamples, samples.Length - offset));
            fixed (float* p = chunk) Raylib.UpdateAudioStream(_stream, p, chunk.Length);
        }
    }

    public void Close()
    {
        // Started ahead but never opened (the window did not open): the system still has to stop.
        if (_starting != null && SystemStarted()) Raylib.CloseAudioDevice();
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
