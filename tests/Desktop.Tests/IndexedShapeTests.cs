/*
 * Checks the step that turns a builder's plain triangle list into shared corners with indices, and
 * the winding of the shapes the builder makes. Index i of the result stands for vertex i of the
 * builder, so the tests look up each index and compare with the source. Corners may merge where
 * position, normal and colour all agree.
 */
using System.Numerics;
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class IndexedShapeTests
{
    [Fact]
    public void A_flat_box_keeps_four_corners_a_face_and_its_indices_give_back_every_triangle()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), Color.White);
        var shape = IndexedShape.From(b);
        // Six faces of four corners give 24, as faces with different normals cannot share; two
        // triangles a face give 6 x 2 x 3 = 36 indices.
        Assert.Equal(24, shape.Positions.Length);
        Assert.Equal(36, shape.Indices.Length);
        for (var i = 0; i < b.VertexCount; i++)
        {
            Assert.Equal(b.Positions[i], shape.Positions[shape.Indices[i]]);
            Assert.Equal(b.Normals[i], shape.Normals[shape.Indices[i]]);
        }
    }

    /// <summary>
    /// Two quads have eight corners; the shared edge saves two when the colours match, which leaves
    /// six.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 8)]
    public void Neighbouring_faces_share_corners_only_where_their_colours_agree(bool sameColour, int corners)
    {
        // Two ground tiles side by side: one flat normal, one shared edge.
        var b = new MeshBuilder();
        var grass = new Color(0.3f, 0.55f, 0.2f);
        b.Quad(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1), grass, Vector3.UnitY);
        b.Quad(new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 1), new Vector3(1, 0, 1), sameColour ? grass : new Color(0.5f, 0.4f, 0.3f), Vector3.UnitY);
        var shape = IndexedShape.From(b);
        Assert.Equal(corners, shape.Positions.Length);
        for (var i = 0; i < b.VertexCount; i++) Assert.Equal(b.Colors[i], shape.Colors[shape.Indices[i]]);
    }

    // The world is drawn with the faces turned away from the eye culled, so a face must wind the way
    // its normal points: one wound the other way vanishes from the picture.
    public static TheoryData<string> Shapes() => new(PropLibrary.Kinds.Concat(["ball", "cone", "cylinder", "cap below"]));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_winds_counter_clockwise_seen_from_where_its_normal_points(string kind)
    {
        // The four extra names are not props, so they start from an empty builder that the switch
        // fills; a prop passes through the switch unchanged.
        var b = PropLibrary.Build(kind) ?? new MeshBuilder();
        switch (kind)
        {
            case "ball": b.Ball(new Vector3(0, 1, 0), 0.5f, Color.White, new Vector3(1.2f, 0.7f, 1f)); break;
            case "cone": b.Prism(Vector3.Zero, 0.5f, 0, 1f, 7, Color.White, 0.4f); break;
            case "cylinder": b.Prism(Vector3.Zero, 0.5f, 0.3f, 1f, 8, Color.White); break;
            case "cap below": b.Cap(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Color.White, -Vector3.UnitY); break;
        }
        // Without this an empty shape would pass, since the loop would check nothing.
        Assert.True(b.VertexCount > 0);
        for (var i = 0; i < b.VertexCount; i += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise: (0,0,0), (0,0,1), (1,0,0) gives (0,1,0), facing up.
            var facing = Vector3.Cross(b.Positions[i + 1] - b.Positions[i], b.Positions[i + 2] - b.Positions[i]);
            // A triangle with almost no area, as can occur where a shape narrows to a point, has
            // no usable direction.
            if (facing.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(facing, b.Normals[i]) > 0, $"triangle {i / 3} of {kind} winds against its normal");
        }
    }
}
