namespace Engine;

/// <summary>
/// Where the mixed sound goes: mono float samples at <see cref="AudioMixer.SampleRate"/>. The engine
/// mixes; a device only takes what it asks for. Called on the main thread, once per frame.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the device; false with a reason a player can read when there is none.</summary>
    bool TryOpen(out string problem);

    /// <summary>How many samples the device wants now, <paramref name="elapsedSeconds"/> after the last ask.</summary>
    int SamplesWanted(float elapsedSeconds);

    void Write(ReadOnlySpan<float> samples);

    void Close();
}
