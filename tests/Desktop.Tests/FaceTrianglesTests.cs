using System.Numerics;
using Engine;

namespace Desktop.Tests;

public sealed class FaceTrianglesTests
{
    // Each face's triangle, trimmed to 0..1 of its corners' places, must cover exactly the face the
    // box's quads draw, and wind the same way, or culling drops it.
    [Fact]
    public void Each_face_triangle_trimmed_to_its_unit_corner_is_the_boxs_face_wound_the_same_way()
    {
        var faces = FaceTriangles.OfBox(BoxSides.All);
        Assert.Equal(18, faces.Positions.Length);
        for (var f = 0; f < 6; f++)
        {
            Vector3 a = faces.Positions[f * 3], b = faces.Positions[f * 3 + 1], c = faces.Positions[f * 3 + 2];
            Vector2 ua = faces.Corners[f * 3], ub = faces.Corners[f * 3 + 1], uc = faces.Corners[f * 3 + 2];
            // The point of the triangle at a place (u, v), from its corners' places.
            Vector3 At(float u, float v)
            {
                var (e1, e2) = (ub - ua, uc - ua);
                var det = e1.X * e2.Y - e1.Y * e2.X;
                var s = ((u - ua.X) * e2.Y - (v - ua.Y) * e2.X) / det;
                var t = (e1.X * (v - ua.Y) - e1.Y * (u - ua.X)) / det;
                return a + s * (b - a) + t * (c - a);
            }
            var normal = faces.Normals[f * 3];
            var quad = new MeshBuilder();
            quad.Box(Vector3.Zero, Vector3.One, Color.White);
            var corners = Enumerable.Range(0, quad.VertexCount).Where(i => quad.Normals[i] == normal).Select(i => quad.Positions[i]).Distinct().ToHashSet();
            var trimmed = new[] { At(0, 0), At(1, 0), At(0, 1), At(1, 1) };
            Assert.All(trimmed, p => Assert.Contains(corners, q => Vector3.Distance(p, q) < 1e-5f));
            Assert.Equal(4, trimmed.Distinct().Count());
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0, $"face {f} winds against its normal");
        }
    }

    [Fact]
    public void The_triangle_around_the_decagon_holds_all_its_corners_and_faces_up()
    {
        var t = FaceTriangles.AroundDecagon();
        var (a, b, c) = (t.Positions[0], t.Positions[1], t.Positions[2]);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitY) > 0);
        Assert.All(t.Positions.Zip(t.Corners), pc => Assert.Equal(new Vector2(pc.First.X, pc.First.Z), pc.Second));
        for (var i = 0; i < FaceTriangles.DecagonCorners; i++)
        {
            var angle = MathF.Tau * i / FaceTriangles.DecagonCorners;
            var p = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * FaceTriangles.DecagonRadius;
            // Inside: on the inner side of each edge, seen from above.
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
                Assert.True(Vector3.Dot(Vector3.Cross(v - u, p - u), Vector3.UnitY) > 0, $"corner {i} lies outside");
        }
    }
}
