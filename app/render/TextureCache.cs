using System.Runtime.CompilerServices;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Engine sprites as GPU textures, each uploaded the first time it is drawn (the sprite gives up its
/// pixels then) and kept while the sprite lives; textures of sprites the game has let go are freed
/// now and then. Also the plain white texel and the soft dot particles use when they have no sprite.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int SweepEvery = 600;
    private readonly ConditionalWeakTable<Sprite, Holder> _textures = new();
    private readonly List<(WeakReference<Sprite> Sprite, Texture2D Texture)> _uploaded = new();
    private readonly List<Texture2D> _own = new();
    private int _frames;

    public TextureCache()
    {
        White = Make(Sprite.Solid("white", 2, 2, Engine.Color.White), TextureFilter.Point);
        _own.Add(White);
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
        _own.Add(SoftDot);
    }

    public Texture2D White { get; }

    public Texture2D SoftDot { get; }

    public int Count => _uploaded.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var h)) return h.Texture;
        var t = Make(sprite, TextureFilter.Bilinear);
        _textures.Add(sprite, new Holder(t));
        _uploaded.Add((new WeakReference<Sprite>(sprite), t));
        if (t.Id != 0)
        {
            // The texture holds the pixels now (the software renderer's textures are main memory too):
            // what is still read from them, a sliced middle's gradient, is read first.
            if (!sprite.Border.IsNone) QuadBatch.GradientOf(sprite);
            sprite.ReleasePixels();
        }
        return t;
    }

    /// <summary>Called once a frame; every so often frees the textures of collected sprites.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepEvery != 0) return;
        _uploaded.RemoveAll(e =>
        {
            if (e.Sprite.TryGetTarget(out _)) return false;
            Raylib.UnloadTexture(e.Texture);
            return true;
        });
    }

    private static unsafe Texture2D Make(Sprite sprite, TextureFilter filter)
    {
        Texture2D texture;
        fixed (byte* p = sprite.Rgba)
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
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in _uploaded) Raylib.UnloadTexture(e.Texture);
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _uploaded.Clear();
        _own.Clear();
    }

    private sealed class Holder(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
    }
}
