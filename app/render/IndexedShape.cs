using System.Numerics;

namespace Morlisk.Desktop.Render;

/// <summary>
/// A builder's triangles with shared corners merged: a flat-shaded box keeps 24 of its 36 corners.
/// Fewer vertices is what a software renderer spends its time on.
/// </summary>
public sealed class IndexedShape
{
    private IndexedShape(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>Merges corners with the same position and normal; colours are left to the batch.</summary>
    public static IndexedShape From(MeshBuilder b)
    {
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new ushort[b.VertexCount];
        for (var i = 0; i < b.VertexCount; i++)
        {
            var key = (b.Positions[i], b.Normals[i]);
            if (!seen.TryGetValue(key, out var index))
            {
                if (positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A shape has too many corners for 16-bit indices.");
                index = (ushort)positions.Count;
                seen[key] = index;
                positions.Add(key.Item1);
                normals.Add(key.Item2);
            }
            indices[i] = index;
        }
        return new IndexedShape(positions.ToArray(), normals.ToArray(), indices);
    }
}
