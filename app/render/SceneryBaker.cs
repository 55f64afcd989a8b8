using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Bakes fixed props into a few meshes: every corner placed in the world (in raylib's space, so the
/// meshes draw with no model matrix), each prop's tint multiplied into its corners' colours, and as
/// many props to a mesh as 16-bit indices reach. Normals turn as the renderer's normal matrix would
/// turn them (the inverse transpose), so a rescaled prop is lit as it was when drawn on its own.
/// </summary>
internal static class SceneryBaker
{
    /// <summary>Whether a kind's shape fits in one merged mesh at all.</summary>
    public static bool CanMerge(IndexedShape? shape) => shape != null && shape.Positions.Length <= IndexedShape.MaxCorners;

    /// <summary>
    /// The meshes for <paramref name="props"/>, in their order; <paramref name="capacity"/> corners at
    /// most to a mesh. Every prop's shape must fit in one mesh.
    /// </summary>
    public static List<IndexedShape> Bake(IReadOnlyList<PropState> props, Func<string, IndexedShape?> shapeOf, int capacity = IndexedShape.MaxCorners)
    {
        capacity = Math.Clamp(capacity, 1, IndexedShape.MaxCorners);
        var meshes = new List<IndexedShape>();
        var first = 0;
        while (first < props.Count)
        {
            int end = first, corners = 0, indices = 0;
            while (end < props.Count)
            {
                var shape = ShapeOf(props[end], shapeOf, capacity);
                if (corners + shape.Positions.Length > capacity) break;
                corners += shape.Positions.Length;
                indices += shape.Indices.Length;
                end++;
            }
            var positions = new Vector3[corners];
            var normals = new Vector3[corners];
            var colors = new Color[corners];
            var order = new ushort[indices];
            int c = 0, k = 0;
            for (var i = first; i < end; i++)
            {
                var prop = props[i];
                var shape = ShapeOf(prop, shapeOf, capacity);
                int n = shape.Positions.Length, m = shape.Indices.Length;
                var place = prop.ToWorld * Gpu.Mirror;
                var turn = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
                shape.WritePlaced(place, turn, positions.AsSpan(c, n), normals.AsSpan(c, n), order.AsSpan(k, m), c);
                var tint = Gpu.ToRl(prop.Tint);
                for (var v = 0; v < n; v++) colors[c + v] = Tinted(shape.Colors[v], tint);
                c += n;
                k += m;
            }
            meshes.Add(new IndexedShape(positions, normals, colors, order));
            first = end;
        }
        return meshes;
    }

    private static IndexedShape ShapeOf(PropState prop, Func<string, IndexedShape?> shapeOf, int capacity)
    {
        var shape = shapeOf(prop.Kind) ?? throw new ArgumentException($"No shape for the prop kind '{prop.Kind}'.");
        if (shape.Positions.Length > capacity) throw new ArgumentException($"The prop kind '{prop.Kind}' has more corners than one mesh holds.");
        return shape;
    }

    // The product of the two 8-bit colours the shader would have multiplied, rounded back to 8 bits:
    // with a white tint the corner keeps its colour exactly.
    private static Color Tinted(Color corner, RColor tint)
    {
        var c = Gpu.ToRl(corner);
        return Color.FromBytes(Times(c.R, tint.R), Times(c.G, tint.G), Times(c.B, tint.B), Times(c.A, tint.A));
    }

    private static byte Times(byte a, byte b) => (byte)((a * b + 127) / 255);
}
