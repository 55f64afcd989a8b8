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
        Assert.Equal(24, shape.Positions.Length);
        Assert.Equal(36, shape.Indices.Length);
        for (var i = 0; i < b.VertexCount; i++)
        {
            Assert.Equal(b.Positions[i], shape.Positions[shape.Indices[i]]);
            Assert.Equal(b.Normals[i], shape.Normals[shape.Indices[i]]);
        }
    }
}
