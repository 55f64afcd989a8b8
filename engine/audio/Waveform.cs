namespace Engine;

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square from its first odd harmonics: hollow, without the fizz of a hard edge.</summary>
    SoftSquare,
    /// <summary>A saw from its first harmonics.</summary>
    SoftSaw,
}
