using Engine;

namespace Morlisk.Desktop.Scenes;

/// <summary>
/// Sprites the app's own scenes draw with: the built-in one of the name when the resources have it,
/// else a rounded panel drawn here, so the scenes look right before any content is registered.
/// </summary>
public static class SceneSprites
{
    public static Sprite Get(World world, string name, Color fill, Color edge, int size = 48, int radius = 14, int edgeWidth = 4)
    {
        if (world.Resources.LoadSprite(name) is { } builtIn) return builtIn;
        var sprite = RoundedPanel(name, size, radius, edgeWidth, fill, edge);
        world.Resources.RegisterSprite(name, sprite);
        return sprite;
    }

    /// <summary>A square panel with rounded corners, an edge and a light top half; nine-slice border of the corner radius.</summary>
    public static Sprite RoundedPanel(string name, int size, int radius, int edgeWidth, Color fill, Color edge)
    {
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the inner rectangle the corners round about.
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            var inside = Math.Clamp(radius - d + 0.5f, 0, 1);
            var body = y < size / 2 ? Color.Lerp(fill, Color.White, 0.12f) : fill;
            var c = d > radius - edgeWidth ? edge : body;
            px[y * size + x] = c with { A = c.A * inside };
        }
        return new Sprite(name, size, size, px) { Border = new SpriteBorder(radius, radius, radius, radius) };
    }
}
