/*
 * Checks that IndexedShape.From merges equal vertices of a mesh builder's triangle list without
 * changing a triangle. Each test builds a small mesh, converts it, compares the number of stored
 * corners, then follows the indices back to the builder's own vertices in order.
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
        // A box corner belongs to three faces with different normals, so it is stored three times:
        // 6 faces of 4 corners make 24. The 36 indices are 6 faces of 2 triangles.
        Assert.Equal(24, shape.Positions.Length);
        Assert.Equal(36, shape.Indices.Length);
        for (var i = 0; i < b.VertexCount; i++)
        {
            Assert.Equal(b.Positions[i], shape.Positions[shape.Indices[i]]);
            Assert.Equal(b.Normals[i], shape.Normals[shape.Indices[i]]);
        }
    }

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
        // The quads have 8 corners, two pairs of which meet at x = 1. With one colour each pair
        // merges, leaving 6; with two colours nothing merges.
        Assert.Equal(corners, shape.Positions.Length);
        for (var i = 0; i < b.VertexCount; i++) Assert.Equal(b.Colors[i], shape.Colors[shape.Indices[i]]);
    }
}
