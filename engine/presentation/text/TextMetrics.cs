namespace Engine;

/// <summary>
/// How wide a text is drawn at a pixel size. The host that draws sets the measure of its font;
/// without one a typical bold sans face's average advance is assumed.
/// </summary>
public sealed class TextMetrics
{
    /// <summary>Average advance of a bold sans lowercase letter, as a share of the font size.</summary>
    public const float AverageAdvance = 0.62f;

    public Func<string, float, float>? Measure { get; set; }

    public float Width(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return 0;
        return Measure?.Invoke(text, pixelSize) ?? text.Length * pixelSize * AverageAdvance;
    }
}
