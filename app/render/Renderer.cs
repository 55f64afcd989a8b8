using Engine;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>Everything drawn in a frame: the world through the main camera, then the screen UI over it.</summary>
internal sealed class Renderer : IDisposable
{
    private readonly World _world;
    private readonly TextureCache _textures = new();
    private readonly TextPainter _text;
    private readonly WorldRenderer _worldPass;
    private readonly UiRenderer _ui;
    private readonly OverlayPlateRenderer _plates;

    public Renderer(World world, FontRaster? font)
    {
        _world = world;
        _text = new TextPainter(font);
        _worldPass = new WorldRenderer(new WorldOverlay(_textures, _text));
        _ui = new UiRenderer(new RaylibUiTarget(_textures, _text));
        _plates = new OverlayPlateRenderer(_textures, _text);
        // Layouts that fit text to pixels measure it in the font that draws it.
        world.TextMetrics.Measure = (text, size) => _text.Measure(text, size).X;
    }

    /// <summary>The font file the renderer writes in; null for the built-in font.</summary>
    public string? FontPath => _text.FontPath;

    /// <summary>The height of a capital as a share of the font's size (0 for the built-in font).</summary>
    public float CapShare => _text.CapShare;

    /// <summary>Draws every letter this much larger than asked (another face made as tall as the usual one).</summary>
    public float SizeFactor
    {
        get => _text.SizeFactor;
        set => _text.SizeFactor = value;
    }

    /// <summary>Mesh draws the last frame's world pass made.</summary>
    public int WorldDraws => _worldPass.MeshDraws;

    /// <summary>The quads the frame's letters took.</summary>
    public int LetterQuads => _text.Quads;

    /// <summary>What the frame's letters would have taken with every outline drawn as eight offset copies.</summary>
    public int LetterQuadsAsCopies => _text.Quads + 8 * _text.OutlinedFieldLetters;

    public void Draw()
    {
        _text.BeginFrame();
        var world = _worldPass.Draw(_world);
        // The plates and the screen UI share one pass, so their letters need no change of shader.
        _text.BeginPass();
        _ui.Draw(_world, underWorldText: true);
        if (world) _plates.Draw(_world, _worldPass.Plates);
        _ui.Draw(_world);
        _text.EndPass();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _worldPass.Dispose();
        _textures.Dispose();
        _text.Dispose();
    }
}
