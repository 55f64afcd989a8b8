using System.Numerics;
using Engine;

namespace Game.Tests.Comfort;

/// <summary>
/// Colours as people with each kind of dichromacy see them, and how far apart two colours look.
/// The simulation is Machado, Oliveira and Fernandes (2009), severity 1, applied to linear sRGB; the
/// distance is CIE76, the Euclidean distance in CIELAB under D65; contrast is WCAG 2's.
/// </summary>
public static class ColourVision
{
    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    private static readonly Dictionary<Vision, Matrix4x4> Simulation = new()
    {
        [Vision.Normal] = Matrix4x4.Identity,
        [Vision.Protanopia] = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f),
        [Vision.Deuteranopia] = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f),
        [Vision.Tritanopia] = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f),
    };

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    public static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encoded(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    /// <summary>The colour as someone with <paramref name="vision"/> sees it, back in sRGB (clipped to the screen's range).</summary>
    public static Color Seen(Color c, Vision vision)
    {
        var m = Simulation[vision];
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        float Row(float x, float y, float z) => Encoded(Math.Clamp(x * r + y * g + z * b, 0, 1));
        return new Color(Row(m.M11, m.M12, m.M13), Row(m.M21, m.M22, m.M23), Row(m.M31, m.M32, m.M33), c.A);
    }

    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static Vector3 Lab(Color c)
    {
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>CIE76 ΔE*ab.</summary>
    public static float Distance(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));
}
