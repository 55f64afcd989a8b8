using System.Numerics;
using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles in our left-handed space (+Z forward). Faces are
/// wound clockwise seen from outside, but the renderer draws both sides, so winding only matters
/// for the normals, which are computed from the outward direction given.
/// </summary>
public sealed class MeshBuilder
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Color> Colors { get; } = new();

    public int VertexCount => Positions.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(n); Normals.Add(n); Normals.Add(n);
        Colors.Add(color); Colors.Add(color); Colors.Add(color);
    }

    /// <summary>A quad a-b-c-d whose normal points to <paramref name="outward"/>'s side.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, d) = (d, b);
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A box centred at <paramref name="center"/>, turned by <paramref name="rotation"/>, with the faces <paramref name="sides"/> (all by default).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, Color? top = null, BoxSides sides = BoxSides.All)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        Vector3 D(Vector3 v) => Vector3.Transform(v, r);
        if (sides.HasFlag(BoxSides.PlusY)) Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), top ?? color, D(Vector3.UnitY));
        if (sides.HasFlag(BoxSides.MinusY)) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, D(-Vector3.UnitY));
        if (sides.HasFlag(BoxSides.PlusZ)) Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, D(Vector3.UnitZ));
        if (sides.HasFlag(BoxSides.MinusZ)) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, D(-Vector3.UnitZ));
        if (sides.HasFlag(BoxSides.PlusX)) Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), color, D(Vector3.UnitX));
        if (sides.HasFlag(BoxSides.MinusX)) Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color, D(-Vector3.UnitX));
    }

    /// <summary>An upright prism (a low-poly cylinder or, with <paramref name="topRadius"/> 0, a cone) standing on <paramref name="bottom"/>.</summary>
    public void Prism(Vector3 bottom, float radius, float topRadius, float height, int sides, Color color, float turn = 0)
    {
        sides = Math.Max(3, sides);
        var top = bottom + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            float a0 = turn + MathF.Tau * i / sides, a1 = turn + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            var b0 = bottom + d0 * radius;
            var b1 = bottom + d1 * radius;
            if (topRadius <= 0)
            {
                Triangle(b0, top, b1, color);
                if (Vector3.Dot(Normals[^1], mid) < 0) Flip(3);
            }
            else
            {
                Quad(b0, b1, top + d1 * topRadius, top + d0 * topRadius, color, mid);
                Cap(top, top + d0 * topRadius, top + d1 * topRadius, color, Vector3.UnitY);
            }
            Cap(bottom, b0, b1, color, -Vector3.UnitY);
        }
    }

    /// <summary>A low-poly ball: an octahedron split once, pushed out to the sphere.</summary>
    public void Ball(Vector3 center, float radius, Color color, Vector3? squash = null)
    {
        var s = squash ?? Vector3.One;
        Vector3[] v = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[] faces = { 0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 0, 4, 3, 4, 1, 3, 1, 5, 3, 5, 0, 3 };
        Vector3 P(Vector3 d) => center + Vector3.Normalize(d) * radius * s;
        for (var f = 0; f < faces.Length; f += 3)
        {
            Vector3 a = v[faces[f]], b = v[faces[f + 1]], c = v[faces[f + 2]];
            Vector3 ab = a + b, bc = b + c, ca = c + a;
            foreach (var (x, y, z) in new[] { (a, ab, ca), (ab, b, bc), (ca, bc, c), (ab, bc, ca) })
            {
                Triangle(P(x), P(y), P(z), color);
                if (Vector3.Dot(Normals[^1], Positions[^1] - center) < 0) Flip(3);
            }
        }
    }

    /// <summary>A triangle whose normal points to <paramref name="outward"/>'s side.</summary>
    public void Cap(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        Triangle(a, b, c, color);
        if (Vector3.Dot(Normals[^1], outward) < 0) Flip(3);
    }

    /// <summary>
    /// Turns the last <paramref name="count"/> vertices' triangles around: normals and winding both, as
    /// the renderer culls the faces that wind away from the eye.
    /// </summary>
    private void Flip(int count)
    {
        for (var i = Normals.Count - count; i < Normals.Count; i++) Normals[i] = -Normals[i];
        for (var i = Positions.Count - count; i + 2 < Positions.Count; i += 3)
        {
            (Positions[i + 1], Positions[i + 2]) = (Positions[i + 2], Positions[i + 1]);
            (Colors[i + 1], Colors[i + 2]) = (Colors[i + 2], Colors[i + 1]);
        }
    }
}
