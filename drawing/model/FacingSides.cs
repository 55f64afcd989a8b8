using System.Numerics;

namespace Morlisk.Drawing;

/// <summary>
/// Which faces of a placed unit box turn towards an eye: the ones whose outer side the eye is on. A
/// software renderer pays for every triangle it is handed, the ones it then culls too, so the faces
/// turned away are better left out before drawing.
/// </summary>
public static class FacingSides
{
    /// <summary>
    /// The faces of the unit box (-0.5..0.5 on each axis) placed by <paramref name="place"/> (row
    /// vectors) that face <paramref name="eye"/>, as culling by winding would keep them: a face's
    /// normal is the cross of the other two axes, so a mirroring placement shows the inner faces.
    /// </summary>
    public static BoxSides Of(in Matrix4x4 place, Vector3 eye)
    {
        var x = new Vector3(place.M11, place.M12, place.M13);
        var y = new Vector3(place.M21, place.M22, place.M23);
        var z = new Vector3(place.M31, place.M32, place.M33);
        var d = eye - place.Translation;
        // The face at +half an axis is seen when the eye is past its plane along that face's normal.
        var half = 0.5f * Vector3.Dot(x, Vector3.Cross(y, z));
        return Side(Vector3.Dot(d, Vector3.Cross(y, z)), half, BoxSides.PlusX, BoxSides.MinusX)
            | Side(Vector3.Dot(d, Vector3.Cross(z, x)), half, BoxSides.PlusY, BoxSides.MinusY)
            | Side(Vector3.Dot(d, Vector3.Cross(x, y)), half, BoxSides.PlusZ, BoxSides.MinusZ);
    }

    private static BoxSides Side(float along, float half, BoxSides plus, BoxSides minus) =>
        (along > half ? plus : BoxSides.None) | (along < -half ? minus : BoxSides.None);
}
