using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Text in screen pixels (raylib's top-left origin) with an outline. A TrueType font is drawn from
/// its distance field, one quad a letter whatever the outline; raylib's built-in font, used when no
/// TrueType font could be loaded, draws its outline as eight offset copies under the fill.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const int AtlasSize = 72;
    // What raylib leaves between lines of one string.
    private const float LineGap = 2;
    private readonly TextShader? _shader;

    /// <summary>
    /// The codepoints rasterised: printable ASCII, the Latin-1 supplement, and beyond them the letters
    /// of the game's alphabets with their capitals (Polish and Turkish ones from Latin Extended-A). No
    /// text the game shows holds any other: a plate, a key or a count of missed letters only ever shows
    /// a letter of an alphabet, and every glyph more is atlas memory for the whole run.
    /// </summary>
    public static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60))
        .Concat(AlphabetLetters().Where(c => c > 0xFF)).Distinct().ToArray();

    private static IEnumerable<int> AlphabetLetters()
    {
        foreach (var c in Alphabet.Known)
        {
            yield return c;
            foreach (var upper in c.ToString().ToUpperInvariant()) yield return upper;
            foreach (var upper in c.ToString().ToUpper(WordText.CultureOf("tr"))) yield return upper;
        }
    }

    /// <summary>Starts rasterising the font at <paramref name="fontPath"/> for a painter made once the window is open.</summary>
    public static FontRaster? Prepare(string? fontPath) => fontPath == null ? null : FontRaster.Start(fontPath, AtlasSize, Codepoints);

    /// <summary>Text in the font <paramref name="raster"/> prepared, or in raylib's built-in font without one.</summary>
    public TextPainter(FontRaster? raster)
    {
        Font = Raylib.GetFontDefault();
        if (raster == null) return;
        // A file that is not a font comes back as no font at all, not as an error.
        if (raster.Finish() is not { } font || font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Console.Error.WriteLine($"Morlisk: could not load the font {raster.Path}; using the built-in font.");
            return;
        }
        var shader = new TextShader(raster.Scale);
        if (!shader.Loaded)
        {
            Console.Error.WriteLine("Morlisk: the graphics driver refused the text shader; using the built-in font.");
            Raylib.UnloadFont(font);
            return;
        }
        // The atlas came with its smaller levels: averaged distances blur the letters gracefully.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
        Scale = raster.Scale;
        _shader = shader;
        FontPath = raster.Path;
    }

    public Font Font { get; }

    public string? FontPath { get; }

    /// <summary>True when letters come from the distance field (one quad each, drawn under <see cref="BeginPass"/>).</summary>
    public bool Field => _shader != null;

    public FieldScale Scale { get; }

    /// <summary>Quads drawn for letters since <see cref="BeginFrame"/>, outline copies included.</summary>
    public int Quads { get; private set; }

    /// <summary>Letters drawn from the field with an outline since <see cref="BeginFrame"/>.</summary>
    public int OutlinedFieldLetters { get; private set; }

    public void BeginFrame() => Quads = OutlinedFieldLetters = 0;

    /// <summary>Counts letters another pass drew (world letters).</summary>
    public void Count(int quads, int outlinedFieldLetters)
    {
        Quads += quads;
        OutlinedFieldLetters += outlinedFieldLetters;
    }

    /// <summary>
    /// How much larger than asked this face's letters are drawn, so that another face's capitals come
    /// out as tall as the usual one's (faces differ in how much of their line the letters fill).
    /// </summary>
    public float SizeFactor { get; set; } = 1f;

    /// <summary>The height of a capital H as a share of the font's size; 0 without a field font.</summary>
    public float CapShare
    {
        get
        {
            if (!Field || Font.BaseSize <= 0) return 0;
            var rec = Font.Recs[Raylib.GetGlyphIndex(Font, 'H')];
            return rec.Height / Font.BaseSize;
        }
    }

    public float Spacing(float size) => Field ? 0 : size * SizeFactor / 10;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size * SizeFactor, Spacing(size));

    /// <summary>Starts a pass that may draw letters: the text shader draws them and every plain quad between them.</summary>
    public void BeginPass() => _shader?.Begin();

    /// <summary>Ends the pass; what is batched is drawn first.</summary>
    public void EndPass() => _shader?.End();

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="at"/>; inside a pass for the field font.</summary>
    public void Draw(string text, Vector2 at, float size, RColor fill, RColor outline = default, float outlineWidth = 0)
    {
        if (string.IsNullOrEmpty(text) || size < 1) return;
        if (SizeFactor != 1f)
        {
            // Grown about the line's middle, so the letters stay where the layout centred them.
            at.Y -= size * (SizeFactor - 1) / 2;
            size *= SizeFactor;
        }
        if (_shader == null)
        {
            DrawCopies(text, at, size, fill, outline, outlineWidth);
            return;
        }
        var k = size / Font.BaseSize;
        var units = outline.A > 0 ? Scale.OutlineUnits(outlineWidth, size) : 0;
        var slot = units > 0 ? _shader.Slot(outline) : 1;
        var margin = Scale.Margin(units, Scale.PerScreenPixel(size) / 2);
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                x = 0;
                y += size + LineGap;
                continue;
            }
            var idx = Raylib.GetGlyphIndex(Font, rune.Value);
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var (uv, offset, extent) = Cell(idx, margin, slot, units);
                var corner = at + new Vector2(x, y) + offset * k;
                var box = extent * k;
                // The unit square's y runs up, the screen's down: the frame starts at the bottom left.
                var frame = new QuadFrame(new Vector3(corner.X, corner.Y + box.Y, 0), new Vector3(box.X, 0, 0), new Vector3(0, -box.Y, 0));
                QuadBatch.Quad(Font.Texture, frame, uv, fill);
                Count(1, units > 0 ? 1 : 0);
            }
            x += Advance(idx) * k;
        }
    }

    /// <summary>
    /// Glyph <paramref name="index"/> reaching <paramref name="margin"/> field pixels past its box: its
    /// encoded texture rectangle, and the top left (from the pen) and size of its quad in field pixels.
    /// </summary>
    public (Rectangle Uv, Vector2 Offset, Vector2 Extent) Cell(int index, float margin, int slot, float outlineUnits)
    {
        var rec = Font.Recs[index];
        var g = Font.Glyphs[index];
        var tw = (float)Font.Texture.Width;
        var th = (float)Font.Texture.Height;
        var uv = new Rectangle((rec.X - margin) / tw, (rec.Y - margin) / th, (rec.Width + 2 * margin) / tw, (rec.Height + 2 * margin) / th);
        return (TextShader.Encode(uv, slot, outlineUnits), new Vector2(g.OffsetX - margin, g.OffsetY - margin), new Vector2(rec.Width + 2 * margin, rec.Height + 2 * margin));
    }

    /// <summary>The outline colour's slot for <see cref="Cell"/>; field font only.</summary>
    public int OutlineSlot(RColor outline) => _shader!.Slot(outline);

    /// <summary>How far the pen moves after glyph <paramref name="index"/>, in pixels of the font's base size.</summary>
    public float Advance(int index)
    {
        var g = Font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
    }

    private void DrawCopies(string text, Vector2 at, float size, RColor fill, RColor outline, float outlineWidth)
    {
        var spacing = Spacing(size);
        var copies = outline.A > 0 && outlineWidth > 0.2f ? 9 : 1;
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c)) Count(copies, 0);
        }
        if (copies > 1)
        {
            // Eight offset copies make an outline that reads on any background.
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                Raylib.DrawTextEx(Font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth, size, spacing, outline);
            }
        }
        Raylib.DrawTextEx(Font, text, at, size, spacing, fill);
    }

    public void Dispose()
    {
        if (_shader == null) return;
        _shader.Dispose();
        Raylib.UnloadFont(Font);
    }
}
