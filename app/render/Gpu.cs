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

    /// <summary>Uploads the shape's corners and indices once; the mesh lives on the GPU until unloaded.</summary>
    public static Mesh Upload(IndexedShape shape)
    {
        var mesh = new Mesh(shape.Positions.Length, shape.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        shape.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        shape.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        var c = mesh.ColorsAs<RColor>();
        for (var i = 0; i < shape.Colors.Length; i++) c[i] = ToRl(shape.Colors[i]);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
