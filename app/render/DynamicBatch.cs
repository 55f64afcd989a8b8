using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Many small solids in one draw: their triangles are transformed on the CPU into one vertex buffer
/// that lives on the GPU and is refilled each frame. A software renderer pays per draw call far more
/// than per vertex, so a crowd of figures costs a few draws instead of one per part.
/// </summary>
internal sealed class DynamicBatch : IDisposable
{
    // 16-bit indices reach this many corners per draw; a fuller batch draws and starts again.
    private const int Capacity = 60 * 1024;
    private const int IndexCapacity = Capacity * 2;
    private readonly LitShader _shader;
    private Mesh _mesh;
    private int _count;
    private int _indexCount;

    public DynamicBatch(LitShader shader)
    {
        _shader = shader;
        _mesh = new Mesh(Capacity, IndexCapacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Whether the shader should draw this batch in its own colours, unlit.</summary>
    public float Emissive { get; set; }

    public int Draws { get; private set; }

    public void BeginFrame() => Draws = 0;

    /// <summary>
    /// Adds <paramref name="source"/> placed by <paramref name="toWorld"/>; normals turn by
    /// <paramref name="turn"/>, which must not scale unevenly, so boxes keep flat faces. Normals are
    /// left unnormalised: the shader normalises them.
    /// </summary>
    public void Add(IndexedShape source, in Matrix4x4 toWorld, in Matrix4x4 turn, Engine.Color tint)
    {
        var n = source.Positions.Length;
        var m = source.Indices.Length;
        if (n > Capacity || m > IndexCapacity) return;
        if (_count + n > Capacity || _indexCount + m > IndexCapacity) Flush();
        // Mirroring into raylib's space folds into the matrices: one multiply per vertex.
        var place = toWorld * Gpu.Mirror;
        var spin = turn * Gpu.Mirror;
        source.WritePlaced(place, spin, _mesh.VerticesAs<Vector3>().Slice(_count, n), _mesh.NormalsAs<Vector3>().Slice(_count, n),
            _mesh.IndicesAs<ushort>().Slice(_indexCount, m), _count);
        _mesh.ColorsAs<RColor>().Slice(_count, n).Fill(Gpu.ToRl(tint));
        _count += n;
        _indexCount += m;
    }

    public unsafe void Flush()
    {
        if (_indexCount == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _count * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, _mesh.Normals, _count * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _count * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, _mesh.Indices, _indexCount * sizeof(ushort), 0);
        var draw = _mesh;
        draw.VertexCount = _count;
        draw.TriangleCount = _indexCount / 3;
        _shader.SetEmissive(Emissive);
        // The vertices are already in raylib's space; the mirror undoes the one Draw applies.
        _shader.Draw(draw, Engine.Color.White, Gpu.Mirror);
        _shader.SetEmissive(0);
        _count = 0;
        _indexCount = 0;
        Draws++;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
