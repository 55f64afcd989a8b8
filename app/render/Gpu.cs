using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The bridge to raylib's space. Our world is left-handed (+Z forward) and uses row-vector
/// matrices; raylib is right-handed with column-vector matrices. We mirror Z on the way in, which
/// also turns every triangle's winding round, so the renderer draws with back-face culling off.
/// </summary>
internal static class Gpu
{
    /// <summary>Left-handed world to raylib world.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Our local-to-world (row vectors) as the model matrix raylib's DrawMesh wants.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    /// <summary>Uploads the builder's triangles once; the mesh lives on the GPU until unloaded.</summary>
    public static unsafe Mesh Upload(MeshBuilder b)
    {
        var mesh = new Mesh(b.VertexCount, b.VertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<RColor>();
        for (var i = 0; i < b.VertexCount; i++)
        {
            v[i] = b.Positions[i];
            n[i] = b.Normals[i];
            c[i] = ToRl(b.Colors[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
