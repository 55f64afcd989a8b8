using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Rasterises a TrueType font's glyphs and packs them into an atlas on the thread pool, started before
/// the window opens: the slowest step of start-up then overlaps the window's opening, and only the
/// texture upload is left for the window's thread (<see cref="Finish"/>).
/// </summary>
internal sealed unsafe class FontRaster
{
    // What raylib's own font loading pads each glyph with.
    private const int Padding = 4;

    private readonly Task<Packed?> _work;

    private FontRaster(string path, int size, int[] codepoints)
    {
        Path = path;
        Size = size;
        _work = Task.Run(() => Rasterize(path, size, codepoints));
    }

    public string Path { get; }

    public int Size { get; }

    public static FontRaster Start(string path, int size, int[] codepoints) => new(path, size, codepoints.ToArray());

    /// <summary>
    /// The font, its atlas uploaded as a texture; on the window's thread, once the window is open.
    /// Null when the file could not be read as a font.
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
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)p.Recs,
            Glyphs = (GlyphInfo*)p.Glyphs,
        };
    }

    private static Packed? Rasterize(string path, int size, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length == 0) return null;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            // Mipmaps keep small world letters from shimmering; made here, off the window's thread.
            var atlas = MipChain.Build(Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0));
            return new Packed((nint)glyphs, (nint)recs, atlas, codepoints.Length);
        }
    }

    private readonly record struct Packed(nint Glyphs, nint Recs, Image Atlas, int Count);
}
