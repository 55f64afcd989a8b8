/*
 * Checks which faces of a box FacingSides.Of picks for an eye position, first on hand-worked
 * cases, then against the winding of triangles that MeshBuilder really builds. The last test
 * covers the builder's side selection, on which the winding comparison depends.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

public sealed class FacingSidesTests
{
    /// <summary>
    /// The box reaches 0.5 from its centre on each axis, so an eye at (0.2, -3, 0.4) is beyond the
    /// lower face only, and one at (0.1, 0.1, 0.1) is inside and sees none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, BoxSides.MinusZ)]
    [InlineData(3, 4, 5, BoxSides.PlusX | BoxSides.PlusY | BoxSides.PlusZ)]
    [InlineData(0.2f, -3, 0.4f, BoxSides.MinusY)]
    [InlineData(0.1f, 0.1f, 0.1f, BoxSides.None)]
    public void A_unit_box_shows_the_faces_whose_outer_side_the_eye_is_on(float x, float y, float z, BoxSides expected) =>
        Assert.Equal(expected, FacingSides.Of(Matrix4x4.Identity, new Vector3(x, y, z)));

    // What the renderer's culling would keep: a face's triangles winding counter-clockwise seen from
    // the eye. Stretched, turned, moved and mirrored boxes, seen from all round and from close by.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_faces_chosen_are_the_ones_culling_by_winding_keeps(bool mirrored)
    {
        // The fixed seed repeats the same 500 boxes on each run, so a failure can be reproduced.
        var rng = new Random(5);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (var n = 0; n < 500; n++)
        {
            var place = Matrix4x4.CreateScale(R(0.05f, 2), R(0.05f, 2), R(0.05f, 2) * (mirrored ? -1 : 1))
                * Matrix4x4.CreateFromYawPitchRoll(R(-3, 3), R(-3, 3), R(-3, 3))
                * Matrix4x4.CreateTranslation(R(-5, 5), R(-5, 5), R(-5, 5));
            var eye = new Vector3(R(-6, 6), R(-6, 6), R(-6, 6));
            var expected = BoxSides.None;
            foreach (var side in Sides)
            {
                var b = new MeshBuilder();
                b.Box(Vector3.Zero, Vector3.One, Color.White, sides: side);
                var p = b.Positions.Select(v => Vector3.Transform(v, place)).ToArray();
                // The cross product points to the side from which the triangle winds
                // counter-clockwise. Mirroring turns it inward, so for a mirrored box the expected
                // faces are those whose inner side the eye is on.
                var wound = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
                if (Vector3.Dot(wound, eye - p[0]) > 0) expected |= side;
            }
            Assert.Equal(expected, FacingSides.Of(place, eye));
        }
    }

    [Fact]
    public void A_box_built_with_some_sides_holds_those_faces_only()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White, sides: BoxSides.PlusX | BoxSides.MinusY);
        // Two faces of two triangles each, with no shared vertices: 2 x 6 = 12.
        Assert.Equal(12, b.VertexCount);
        Assert.Equal([-Vector3.UnitY, Vector3.UnitX], b.Normals.Distinct().OrderBy(v => v.Y));
    }

    private static readonly BoxSides[] Sides = [BoxSides.PlusX, BoxSides.MinusX, BoxSides.PlusY, BoxSides.MinusY, BoxSides.PlusZ, BoxSides.MinusZ];
}
