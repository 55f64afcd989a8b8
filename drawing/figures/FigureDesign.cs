using System.Numerics;

namespace Morlisk.Drawing.Figures;

/// <summary>
/// A figure as data: joints (parents before children), the parts fixed to them and the way it moves.
/// Paints are named slots that a <see cref="FigureSkin"/> fills with colours.
/// </summary>
public sealed record FigureDesign(string Name, FigureGait Gait, IReadOnlyList<FigureJoint> Joints, IReadOnlyList<FigurePart> Parts)
{
    private int[]? _parents;
    private int[]? _partJoints;
    private Matrix4x4[]? _partTurns;

    public int IndexOf(string joint)
    {
        for (var i = 0; i < Joints.Count; i++)
        {
            if (Joints[i].Name == joint) return i;
        }
        return -1;
    }

    /// <summary>Each joint's parent index, -1 for a root; worked out once.</summary>
    public int[] ParentIndices => _parents ??= Joints.Select(j => j.Parent == null ? -1 : IndexOf(j.Parent)).ToArray();

    /// <summary>Each part's joint index, -1 when the design names a joint it does not have.</summary>
    public int[] PartJointIndices => _partJoints ??= Parts.Select(p => IndexOf(p.Joint)).ToArray();

    /// <summary>Each part's place on its joint without its size: tilt, then shift to its centre.</summary>
    public Matrix4x4[] PartTurns => _partTurns ??= Parts.Select(p =>
        Matrix4x4.CreateFromQuaternion(FigurePose.Euler(p.TiltDegrees.X, p.TiltDegrees.Y, p.TiltDegrees.Z)) * Matrix4x4.CreateTranslation(p.Center)).ToArray();
}
