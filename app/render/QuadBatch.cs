using System.Numerics;
using System.Runtime.CompilerServices;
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
    /// <remarks>
    /// With <paramref name="plain"/> (a white texture), a middle cell that is an even gradient from top
    /// to bottom is drawn from it, shaded between the gradient's colours at its corners.
    /// </remarks>
    public static void Sprite(Texture2D texture, Sprite? sprite, Vector2 size, float unitsPerPixel, bool sliced, QuadFrame map, Raylib_cs.Color tint, float flattenWithin = 0, Texture2D? plain = null)
    {
        if (sprite == null || !sliced || sprite.Border.IsNone || size.X <= 0 || size.Y <= 0)
        {
            Cell(texture.Id, map, 0, 0, 1, 1, 0, 0, 1, 1, tint);
            return;
        }
        var cut = NineSlice.For(sprite.Width, sprite.Height, sprite.Border, size.X, size.Y, unitsPerPixel);
        var slice = flattenWithin > 0 ? cut.Flattened(map.AxisX.Length(), map.AxisY.Length(), flattenWithin) : cut;
        // A flattened axis's middle runs over the borders too: only a cell of its own is a gradient.
        var gradient = plain is { } white && slice == cut ? GradientOf(sprite) : null;
        var (xs, ys, us, vs) = slice;
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            if (i == 1 && j == 1 && gradient is { } g)
                Shaded(plain!.Value.Id, map, xs[i], ys[j], xs[i + 1], ys[j + 1], Times(tint, g.Top), Times(tint, g.Bottom));
            else
                Cell(texture.Id, map, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], tint);
        }
    }

    private static readonly ConditionalWeakTable<Sprite, StrongBox<MiddleGradient?>> Gradients = new();

    internal static MiddleGradient? GradientOf(Sprite sprite)
    {
        if (!Gradients.TryGetValue(sprite, out var box))
        {
            box = new StrongBox<MiddleGradient?>(MiddleGradient.Of(sprite));
            Gradients.Add(sprite, box);
        }
        return box.Value;
    }

    private static Raylib_cs.Color Times(Raylib_cs.Color tint, Engine.Color c) => new(
        (byte)MathF.Round(tint.R * c.R), (byte)MathF.Round(tint.G * c.G), (byte)MathF.Round(tint.B * c.B), (byte)MathF.Round(tint.A * c.A));

    /// <summary>Square cell x0..x1, y0..y1 of one texel of <paramref name="textureId"/>, <paramref name="top"/> along y1 and <paramref name="bottom"/> along y0.</summary>
    private static void Shaded(uint textureId, QuadFrame map, float x0, float y0, float x1, float y1, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Vertex(map.At(x0, y1), 0.5f, 0.5f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Vertex(map.At(x0, y0), 0.5f, 0.5f);
        Vertex(map.At(x1, y0), 0.5f, 0.5f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Vertex(map.At(x1, y1), 0.5f, 0.5f);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
