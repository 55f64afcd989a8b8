using System.Numerics;
using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// A builder's triangles with shared corners merged: a flat-shaded box keeps 24 of its 36 corners.
/// Fewer vertices is what a software renderer spends its time on.
/// </summary>
public sealed class IndexedShape
{
    /// <summary>16-bit indices reach this many corners in one mesh.</summary>
    public const int MaxCorners = ushort.MaxValue + 1;

    internal IndexedShape(Vector3[] positions, Vector3[] normals, Color[] colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Each corner's own colour; a batch that tints whole shapes may ignore it.</summary>
    public Color[] Colors { get; }

    public ushort[] Indices { get; }

    private bool? _opaque;

    /// <summary>Whether every corner's colour is fully opaque, so the shape needs no blending.</summary>
    public bool Opaque => _opaque ??= Array.TrueForAll(Colors, c => c.A >= 1f);

    /// <summary>Merges corners with the same position, normal and colour.</summary>
    public static IndexedShape From(MeshBuilder b)
    {
        // Sized once and filled in place: shapes are built during a level's load, where growing
        // lists and tables left as much garbage again as the shape itself.
        var seen = new Dictionary<(Vector3, Vector3, Color), ushort>(b.VertexCount);
        var indices = new ushort[b.VertexCount];
        for (var i = 0; i < b.VertexCount; i++)
        {
            var key = (b.Positions[i], b.Normals[i], b.Colors[i]);
            if (!seen.TryGetValue(key, out var index))
            {
                if (seen.Count >= MaxCorners) throw new InvalidOperationException("A shape has too many corners for 16-bit indices.");
                index = (ushort)seen.Count;
                seen[key] = index;
            }
            indices[i] = index;
        }
        var positions = new Vector3[seen.Count];
        var normals = new Vector3[seen.Count];
        var colors = new Color[seen.Count];
        foreach (var ((position, normal, color), index) in seen)
        {
            positions[index] = position;
            normals[index] = normal;
            colors[index] = color;
        }
        return new IndexedShape(positions, normals, colors, indices);
    }

    /// <summary>
    /// Writes this shape's corners placed by <paramref name="place"/> (normals turned by
    /// <paramref name="turn"/>, left unnormalised) and its indices moved on by <paramref name="firstCorner"/>.
    /// </summary>
    public void WritePlaced(in Matrix4x4 place, in Matrix4x4 turn, Span<Vector3> positions, Span<Vector3> normals, Span<ushort> indices, int firstCorner)
    {
        for (var i = 0; i < Positions.Length; i++)
        {
            positions[i] = Vector3.Transform(Positions[i], place);
            normals[i] = Vector3.TransformNormal(Normals[i], turn);
        }
        var offset = (ushort)firstCorner;
        for (var i = 0; i < Indices.Length; i++) indices[i] = (ushort)(Indices[i] + offset);
    }
}
