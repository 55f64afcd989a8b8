using System.Numerics;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Textured quads through rlgl's batch. One nine-slice routine serves both passes because a quad is
/// given by its <see cref="QuadFrame"/>.
/// </summary>
internal static class QuadBatch
{
    /// <summary>How far a flattened nine-slice may move a cut in the screen passes: out of the eye's reach.</summary>
    public const float HalfPixel = 0.5f;

    /// <summary>One quad: the unit square placed by <paramref name="map"/>, texture rows top first.</summary>
    public static void Quad(Texture2D texture, QuadFrame map, Rectangle uv, Raylib_cs.Color tint) =>
        Cell(texture.Id, map, 0, 0, 1, 1, uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height, tint);

    /// <summary>
    /// The sprite over the unit square placed by <paramref name="map"/>, whose true size is
    /// <paramref name="size"/>; with a border, its edges keep <paramref name="unitsPerPixel"/> per
    /// sprite pixel and only the middle stretches. With <paramref name="flattenWithin"/> (in the
    /// units of the map, screen pixels in the screen passes), an axis that stretches about evenly is
    /// drawn as one span: a software renderer pays for every small triangle's edges.
    /// </summary>
    public static void Sprite(Texture2D texture, Sprite? sprite, Vector2 size, float unitsPerPixel, bool sliced, QuadFrame map, Raylib_cs.Color tint, float flattenWithin = 0)
    {
        if (sprite == null || !sliced || sprite.Border.IsNone || size.X <= 0 || size.Y <= 0)
        {
            Cell(texture.Id, map, 0, 0, 1, 1, 0, 0, 1, 1, tint);
            return;
        }
        var slice = NineSlice.For(sprite.Width, sprite.Height, sprite.Border, size.X, size.Y, unitsPerPixel);
        if (flattenWithin > 0) slice = slice.Flattened(map.AxisX.Length(), map.AxisY.Length(), flattenWithin);
        var (xs, ys, us, vs) = slice;
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            Cell(texture.Id, map, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], tint);
        }
    }

    /// <summary>Square cell x0..x1, y0..y1 with texture u0..u1 and v-top..v-bottom.</summary>
    private static void Cell(uint textureId, QuadFrame map, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, Raylib_cs.Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(map.At(x0, y1), u0, vTop);
        Vertex(map.At(x0, y0), u0, vBottom);
        Vertex(map.At(x1, y0), u1, vBottom);
        Vertex(map.At(x1, y1), u1, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
