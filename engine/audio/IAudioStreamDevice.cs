namespace Engine;

/// <summary>
/// Speakers that ask for sound themselves, on their own thread, as they play it: the mixer runs there,
/// so a late frame cannot leave them without sound. <paramref name="fill"/> must fill the whole span.
/// </summary>
public interface IAudioStreamDevice
{
    /// <summary>
    /// Starts asking <paramref name="fill"/> for mono samples at <see cref="AudioMixer.SampleRate"/>; false
    /// with a reason a player can read. A device that breaks later says why through <paramref name="failed"/>, from any thread.
    /// </summary>
    bool TryStart(AudioFill fill, Action<string> failed, out string problem);

    /// <summary>Stops asking; once it returns, <c>fill</c> is not called again.</summary>
    void Close();
}

/// <summary>
/// Fills <paramref name="output"/> with the next samples, on the device's thread. Returns the
/// <see cref="System.Diagnostics.Stopwatch"/> timestamp at which the earliest effect that starts at the
/// block's beginning was asked for (0 for none), so a device that knows when the block is heard can tell
/// how long a sound took.
/// </summary>
public delegate long AudioFill(Span<float> output);

/// <summary>
/// Speakers that can take sound ahead of their own asks: before a pause the game makes on purpose (a
/// full collection stops the mixer's thread too), they are given enough to play through it.
/// </summary>
public interface IAudioFillAhead
{
    /// <summary>
    /// Has the device's thread mix <paramref name="samples"/> beyond what the speakers asked for and waits
    /// until they are handed over, or <paramref name="timeout"/> has passed; false when they were not.
    /// </summary>
    bool FillAhead(int samples, TimeSpan timeout);
}
