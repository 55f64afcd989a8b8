using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Rasterises a TrueType font's glyphs, turns each into a signed distance field and packs them into
/// an atlas, on the thread pool, started before the window opens: the slowest step of start-up then
/// overlaps the window's opening, and only the texture upload is left for the window's thread
/// (<see cref="Finish"/>). One field serves every size and every outline width.
/// </summary>
internal sealed unsafe class FontRaster
{
    private const int AtlasWidth = 1024;
    // Between the glyphs' padded cells, so even small mipmaps keep them apart.
    private const int Gap = 2;

    private readonly Task<Packed?> _work;

    private FontRaster(string path, int size, int[] codepoints)
    {
        Path = path;
        Size = size;
        Scale = FieldScale.ForSize(size);
        _work = Task.Run(() => Rasterize(path, size, codepoints, Scale));
    }

    public string Path { get; }

    public int Size { get; }

    public FieldScale Scale { get; }

    public static FontRaster Start(string path, int size, int[] codepoints) => new(path, size, codepoints.ToArray());

    /// <summary>
    /// The font, its field atlas uploaded as a texture; on the window's thread, once the window is
    /// open. Null when the file could not be read as a font.
    /// </summary>
    public Font? Finish()
    {
        Packed? packed;
        try
        {
            packed = _work.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            packed = null;
        }
        if (packed is not { } p) return null;
        var texture = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        // The same parts raylib's font loading puts together; unloading the font frees each of them.
        return new Font
        {
            BaseSize = Size,
            GlyphCount = p.Count,
            GlyphPadding = Scale.Pad,
            Texture = texture,
            Recs = (Rectangle*)p.Recs,
            Glyphs = (GlyphInfo*)p.Glyphs,
        };
    }

    /// <summary>
    /// The codepoints of <paramref name="codepoints"/> that the font has no glyph for: stb draws them as
    /// the font's missing-glyph box, the same picture as a private-use codepoint no font of text maps.
    /// </summary>
    public static IReadOnlyList<int> MissingGlyphs(string path, IReadOnlyList<int> codepoints, int size = 48)
    {
        var data = File.ReadAllBytes(path);
        if (!FontFile.IsReadable(data)) return codepoints.ToList();
        var asked = codepoints.Append(0xE000).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = asked)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, asked.Length, FontType.Default);
        }
        if (glyphs == null) return codepoints.ToList();
        try
        {
            var box = Pixels(glyphs[asked.Length - 1].Image);
            var missing = new List<int>();
            for (var i = 0; i < codepoints.Count; i++)
            {
                if (Pixels(glyphs[i].Image).SequenceEqual(box)) missing.Add(codepoints[i]);
            }
            return missing;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, asked.Length);
        }
    }

    private static byte[] Pixels(Image image) =>
        image.Data == null ? [] : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray().Prepend((byte)image.Width).ToArray();

    private static Packed? Rasterize(string path, int size, int[] codepoints, FieldScale scale)
    {
        var data = File.ReadAllBytes(path);
        if (!FontFile.IsReadable(data)) return null;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        var count = codepoints.Length;
        var pad = scale.Pad;
        var cells = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++) cells[i] = (glyphs[i].Image.Width + 2 * pad, glyphs[i].Image.Height + 2 * pad);
        var at = AtlasPacker.Pack(cells, AtlasWidth, Gap, out var height);

        // Raylib frees the image and the rectangles when the font is unloaded, so they come from its allocator.
        var pixels = (byte*)Raylib.MemAlloc((uint)(AtlasWidth * height));
        new Span<byte>(pixels, AtlasWidth * height).Clear();
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var atlas = (nint)pixels;
        var glyphTable = (nint)glyphs;
        var largest = cells.Max(c => c.Width * c.Height);
        var longest = cells.Max(c => Math.Max(c.Width, c.Height));
        // Each worker keeps one set of buffers for all its glyphs; they go once the atlas is made.
        Parallel.For(0, count, () => (new float[largest], new DistanceField.Workspace(largest, longest)), (i, _, buffers) =>
        {
            var (field, work) = buffers;
            var image = ((GlyphInfo*)glyphTable)[i].Image;
            var (x, y) = at[i];
            var (w, h) = cells[i];
            // Raylib's rasteriser gives one byte of coverage a pixel.
            var grey = image.Data != null && image.Format == PixelFormat.UncompressedGrayscale;
            var coverage = new ReadOnlySpan<byte>(image.Data, grey ? image.Width * image.Height : 0);
            if (coverage.Length > 0) DistanceField.Compute(coverage, image.Width, image.Height, pad, field, work);
            else field.AsSpan(0, w * h).Fill(-scale.Spread);
            for (var row = 0; row < h; row++)
            {
                var into = new Span<byte>((byte*)atlas + (y + row) * AtlasWidth + x, w);
                for (var col = 0; col < w; col++) into[col] = scale.Encode(field[row * w + col]);
            }
            return buffers;
        }, static _ => { });
        for (var i = 0; i < count; i++) recs[i] = new Rectangle(at[i].X + pad, at[i].Y + pad, glyphs[i].Image.Width, glyphs[i].Image.Height);
        var atlasImage = new Image
        {
            Data = pixels,
            Width = AtlasWidth,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        // Mipmaps keep small world letters from shimmering; made here, off the window's thread.
        return new Packed((nint)glyphs, (nint)recs, MipChain.Build(atlasImage), count);
    }

    private readonly record struct Packed(nint Glyphs, nint Recs, Image Atlas, int Count);
}
