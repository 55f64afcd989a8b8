using System.Numerics;

namespace Morlisk.Drawing;

/// <summary>
/// A box's faces, each as one triangle twice the face's size with the face in its corner: the face's
/// own corner at (0, 0) of <see cref="Corners"/>, its far corner at (1, 1). A fragment past 1 on either
/// is trimmed away, so the picture is the face's, from half the triangles: the software renderer's
/// setup pays by the triangle, its rasterizer threads (many, and idle meanwhile) by the pixel.
/// </summary>
public sealed class FaceTriangles
{
    private FaceTriangles(Vector3[] positions, Vector3[] normals, Vector2[] corners)
    {
        Positions = positions;
        Normals = normals;
        Corners = corners;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Where each corner lies on its face: 0 to 1 is on the face, beyond it the part trimmed.</summary>
    public Vector2[] Corners { get; }

    /// <summary>Corners a decagon's has, and the radius they lie at, for <see cref="AroundDecagon"/>.</summary>
    public const int DecagonCorners = 10;

    public const float DecagonRadius = 0.5f;

    /// <summary>
    /// One triangle around the flat decagon of <see cref="DecagonRadius"/> (corners at angles of a tenth
    /// of a turn from +X, in the XZ plane, facing up), its corners' places their X and Z: the shader
    /// trims it to the decagon, one triangle for the ten of a disc.
    /// </summary>
    public static FaceTriangles AroundDecagon()
    {
        // An equilateral triangle holds the circle through the decagon's corners when its own corners
        // are twice that radius out (its sides then touch it): a little more keeps every corner inside.
        // Wound counter-clockwise seen from above.
        var positions = new Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            var a = -MathF.Tau * i / 3;
            positions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (2.2f * DecagonRadius);
        }
        return new FaceTriangles(positions, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], positions.Select(p => new Vector2(p.X, p.Z)).ToArray());
    }

    /// <summary>The faces <paramref name="sides"/> of the unit box, wound as the box's quads are.</summary>
    public static FaceTriangles OfBox(BoxSides sides)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Engine.Color.White, sides: sides);
        var faces = b.VertexCount / 6;
        var positions = new Vector3[faces * 3];
        var normals = new Vector3[faces * 3];
        var corners = new Vector2[faces * 3];
        for (var f = 0; f < faces; f++)
        {
            // A quad a-b-c-d is the triangles a-b-c and a-c-d: a's neighbours are b and d.
            var a = b.Positions[f * 6];
            var along = b.Positions[f * 6 + 1] - a;
            var across = b.Positions[f * 6 + 5] - a;
            positions[f * 3] = a;
            positions[f * 3 + 1] = a + 2 * along;
            positions[f * 3 + 2] = a + 2 * across;
            corners[f * 3 + 1] = new Vector2(2, 0);
            corners[f * 3 + 2] = new Vector2(0, 2);
            normals[f * 3] = normals[f * 3 + 1] = normals[f * 3 + 2] = b.Normals[f * 6];
        }
        return new FaceTriangles(positions, normals, corners);
    }
}
