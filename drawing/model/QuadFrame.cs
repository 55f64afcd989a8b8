using System.Numerics;

namespace Morlisk.Drawing;

/// <summary>
/// Where a quad's unit square (0..1, y up) lands: a corner and the two edges from it, in the space
/// of the pass (raylib's world in the 3D pass, top-left screen pixels in the 2D pass).
/// </summary>
internal readonly record struct QuadFrame(Vector3 Origin, Vector3 AxisX, Vector3 AxisY)
{
    public Vector3 At(float x, float y) => Origin + AxisX * x + AxisY * y;
}
