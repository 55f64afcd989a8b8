namespace Engine;

/// <summary>
/// One request made of the audio service, as its listeners see it. <see cref="Audible"/> says whether
/// it reached the speakers: false with no device, with the switch off or for an unknown sound.
/// </summary>
public readonly record struct AudioCue(AudioCueKind Kind, string? Name, bool Audible);
