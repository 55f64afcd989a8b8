using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The bridge to raylib's space. Our world is left-handed (+Z forward) and uses row-vector
/// matrices; raylib is right-handed with column-vector matrices. We mirror Z on the way in, which
/// also turns every triangle's winding round: the faces turned away from the eye are the ones raylib
/// takes for front faces.
/// </summary>
internal static class Gpu
{
    /// <summary>Left-handed world to raylib world.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Our local-to-world (row vectors) as the model matrix raylib's DrawMesh wants.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    private const uint ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    // The window's depth buffer shares its words with the stencil: clearing depth alone makes a
    // software renderer keep every pixel's stencil bits, a read and a masked write a pixel, where
    // clearing both is a plain fill. The stencil is never used, so clearing it changes nothing drawn.
    private static readonly unsafe delegate* unmanaged<uint, void> GlClear = FindClear();

    private static unsafe delegate* unmanaged<uint, void> FindClear()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        return NativeLibrary.TryGetExport(gl, "glClear", out var clear) ? (delegate* unmanaged<uint, void>)clear : null;
    }

    /// <summary>Clears the colour to <paramref name="colour"/> and the depth (with the stencil beside it) for a new frame.</summary>
    public static unsafe void Clear(RColor colour)
    {
        if (GlClear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        GlClear(ColourBit | DepthBit | StencilBit);
    }

    /// <summary>
    /// Blending on or off for the draws that follow. An opaque draw blends to the very colour it
    /// writes, and leaving blending off spares the software renderer reading every pixel back.
    /// </summary>
    public static void Blend(bool on)
    {
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// On: the world's solid meshes (wound counter-clockwise about their normals in our space) drop
    /// the faces turned away from the eye. Off: raylib's own culling for its screen-space quads.
    /// </summary>
    public static void CullHiddenFaces(bool on)
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(on ? CullFront : CullBack);
    }

    public static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    /// <summary>Uploads the shape's corners and indices once; the mesh lives on the GPU until unloaded.</summary>
    public static Mesh Upload(IndexedShape shape)
    {
        var mesh = Corners(shape.Positions, shape.Normals, shape.Indices.Length / 3);
        mesh.AllocIndices();
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        var c = mesh.ColorsAs<RColor>();
        for (var i = 0; i < shape.Colors.Length; i++) c[i] = ToRl(shape.Colors[i]);
        Raylib.UploadMesh(ref mesh, false);
        ReleaseCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>Uploads the faces as plain triangles, white, with where each corner lies on its face as texture coordinates.</summary>
    public static unsafe Mesh Upload(FaceTriangles faces)
    {
        var mesh = Corners(faces.Positions, faces.Normals, faces.Positions.Length / 3);
        mesh.AllocTexCoords();
        faces.Corners.CopyTo(mesh.TexCoordsAs<Vector2>());
        mesh.ColorsAs<RColor>().Fill(RColor.White);
        Raylib.UploadMesh(ref mesh, false);
        ReleaseCpuCopy(ref mesh);
        Raylib.MemFree(mesh.TexCoords);
        mesh.TexCoords = null;
        return mesh;
    }

    // A mesh with its corners' positions and normals filled in and room for their colours.
    private static Mesh Corners(Vector3[] positions, Vector3[] normals, int triangles)
    {
        var mesh = new Mesh(positions.Length, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        return mesh;
    }

    /// <summary>
    /// Frees the corners kept in main memory once they are in the mesh's buffers: drawing reads only the
    /// buffers, and the software renderer's buffers are main memory too, so the copy was the same mesh
    /// resident twice. The indices stay: raylib draws a mesh as indexed only while it has them (they are
    /// the smallest part). Unloading the mesh afterwards frees nothing twice.
    /// </summary>
    public static unsafe void ReleaseCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
    }
}
