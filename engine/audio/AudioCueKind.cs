/*
 * Tells AudioCue listeners which kind of AudioService request was made.
 */
namespace Engine;

public enum AudioCueKind
{
    Effect,
    MusicStart,
    MusicStop,
}
