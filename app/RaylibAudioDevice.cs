using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// The speakers where the system has no sound server of its own (<see cref="Speakers"/>): a raylib audio stream of mono float samples that asks for its sound from the
/// audio device's own thread as it plays: the mix is made there, just ahead of the device, so a late
/// frame cannot leave it short. raylib takes a plain native function: a static one marked for native
/// callers (it works ahead of time too, and there is no delegate for the collector to take away).
/// </summary>
public sealed class RaylibAudioDevice : IAudioStreamDevice
{
    // raylib has one audio device, so one stream at a time; the native callback finds it here.
    private static volatile AudioFill? s_fill;
    private static int s_raised;

    private AudioStream _stream;
    private bool _open;

    private static bool StartSystem()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public unsafe bool TryStart(AudioFill fill, Action<string> failed, out string problem)
    {
        ArgumentNullException.ThrowIfNull(fill);
        problem = "";
        if (!StartSystem())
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
        if (s_raised == 0)
        {
            s_raised = 1;
            Speakers.RaiseThisThread();
        }
        var output = new Span<float>(buffer, (int)frames);
        var fill = s_fill;
        if (fill == null) output.Clear();
        else fill(output);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        // raylib takes its mixing lock to let the stream go, so no call is running once it returns.
        Raylib.UnloadAudioStream(_stream);
        s_fill = null;
        Raylib.CloseAudioDevice();
    }
}
