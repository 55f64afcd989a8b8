namespace Engine;

/// <summary>
/// The loudness of a note over its length: a linear rise over <see cref="Attack"/> seconds, an
/// exponential fall with time constant <see cref="Decay"/> (0: none), and a linear fade to silence over
/// the last <see cref="Release"/> seconds, so every note ends at zero and never clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Release)
{
    public static readonly Envelope Pluck = new(0.003f, 0.08f, 0.01f);

    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        var g = Attack > 0 && t < Attack ? t / Attack : 1f;
        if (Decay > 0) g *= MathF.Exp(-MathF.Max(0, t - Attack) / Decay);
        var left = length - t;
        if (Release > 0 && left < Release) g *= left / Release;
        return g;
    }
}
