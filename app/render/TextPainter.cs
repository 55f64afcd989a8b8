using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Text in screen pixels (raylib's top-left origin) with an outline, in a TrueType font rasterised
/// once at a large size, or raylib's built-in font when no TrueType font could be loaded.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private const int AtlasSize = 72;
    private readonly bool _owned;

    /// <summary>The codepoints rasterised: Latin with its first supplement, and Cyrillic.</summary>
    public static readonly int[] Codepoints =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x400, 0x60)).ToArray();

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
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
        _owned = true;
        FontPath = raster.Path;
    }

    public Font Font { get; }

    public string? FontPath { get; }

    public float Spacing(float size) => _owned ? 0 : size / 10;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="at"/>.</summary>
    public void Draw(string text, Vector2 at, float size, RColor fill, RColor outline = default, float outlineWidth = 0)
    {
        if (string.IsNullOrEmpty(text) || size < 1) return;
        var spacing = Spacing(size);
        if (outline.A > 0 && outlineWidth > 0.2f)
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
        if (_owned) Raylib.UnloadFont(Font);
    }
}
