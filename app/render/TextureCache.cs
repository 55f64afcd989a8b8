using System.Runtime.CompilerServices;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Engine sprites as GPU textures, each uploaded the first time it is drawn and kept while the
/// sprite lives. Also the plain white texel and the soft dot particles use when they have no sprite.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly ConditionalWeakTable<Sprite, Holder> _textures = new();
    private readonly List<Texture2D> _all = new();

    public TextureCache()
    {
        White = Make(Sprite.Solid("white", 2, 2, Engine.Color.White), TextureFilter.Point);
        var size = 32;
        var dot = new Engine.Color[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            dot[y * size + x] = new Engine.Color(1, 1, 1, MathF.Min(1, a * 1.6f));
        }
        SoftDot = Make(new Sprite("soft-dot", size, size, dot), TextureFilter.Bilinear);
    }

    public Texture2D White { get; }

    public Texture2D SoftDot { get; }

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var h)) return h.Texture;
        var t = Make(sprite, TextureFilter.Bilinear);
        _textures.Add(sprite, new Holder(t));
        return t;
    }

    private unsafe Texture2D Make(Sprite sprite, TextureFilter filter)
    {
        var pixels = new Raylib_cs.Color[sprite.Width * sprite.Height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = Gpu.ToRl(sprite.Pixels[i]);
        Texture2D texture;
        fixed (Raylib_cs.Color* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _all.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _all) Raylib.UnloadTexture(t);
        _all.Clear();
    }

    private sealed class Holder(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
    }
}
