namespace Morlisk.Drawing;

/// <summary>
/// How a distance-field font's numbers relate: distances in pixels of the raster the field was made
/// from (<see cref="BaseSize"/> pixels to the em), stored as bytes that reach <see cref="Spread"/>
/// pixels either side of the edge (127.5 is the edge, inside is higher).
/// </summary>
internal readonly record struct FieldScale(float BaseSize, float Spread)
{
    /// <summary>
    /// The field as rasterised for the game: about a quarter of an em either side of the edge, room for
    /// the widest outline any screen asks for (a tenth of the letter) even when a label shrinks to fit.
    /// </summary>
    public static FieldScale ForSize(int baseSize) => new(baseSize, MathF.Round(baseSize * 0.25f));

    /// <summary>Empty pixels around each glyph in the atlas: the whole spread, so no outline is cut off.</summary>
    public int Pad => (int)MathF.Ceiling(Spread) + 1;

    public byte Encode(float distance) => (byte)Math.Clamp(MathF.Round(127.5f + distance * 127.5f / Spread), 0, 255);

    public float Decode(byte value) => (value - 127.5f) * Spread / 127.5f;

    /// <summary>Field pixels per screen pixel for text drawn <paramref name="sizePx"/> pixels high.</summary>
    public float PerScreenPixel(float sizePx) => BaseSize / MathF.Max(sizePx, 1e-3f);

    /// <summary>
    /// An outline <paramref name="outlinePx"/> screen pixels wide around letters <paramref name="sizePx"/>
    /// high, in field pixels; kept so its softened outer edge (half a screen pixel) stays inside the
    /// spread, past which the field knows nothing.
    /// </summary>
    public float OutlineUnits(float outlinePx, float sizePx)
    {
        if (!(outlinePx > 0)) return 0;
        var perPixel = PerScreenPixel(sizePx);
        return Math.Clamp(outlinePx * perPixel, 0, MathF.Max(0, Spread - perPixel / 2));
    }

    /// <summary>
    /// How far past the glyph's box a quad must reach, in field pixels, to show an outline of
    /// <paramref name="outlineUnits"/> and the softened edge (<paramref name="softUnits"/>); at most the pad.
    /// </summary>
    public float Margin(float outlineUnits, float softUnits) => MathF.Min(Pad, outlineUnits + softUnits + 1);
}
