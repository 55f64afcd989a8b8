using Engine;

namespace Morlisk.Desktop.Render;

/// <summary>Everything drawn in a frame: the world, then the screen UI over it; and the input that goes the other way.</summary>
internal sealed class Renderer : IDisposable
{
    private readonly World _world;
    private readonly WorldRenderer _worldPass;
    private readonly TextPainter _text;

    public Renderer(World world, string? fontPath)
    {
        _world = world;
        _text = new TextPainter(fontPath);
        _worldPass = new WorldRenderer();
    }

    public void QueueInput()
    {
    }

    public void Draw()
    {
        _worldPass.Draw(_world);
    }

    public void Dispose()
    {
        _worldPass.Dispose();
        _text.Dispose();
    }
}
