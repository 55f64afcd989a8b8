using System.Numerics;

namespace Morlisk.Drawing.Figures;

/// <summary>
/// A figure posed for one frame: a turn of every joint and a turn and shift of the whole figure
/// about its feet. <see cref="JointMatrices"/> gives each joint's space in the figure's space.
/// </summary>
public sealed class FigurePose
{
    public FigurePose(FigureDesign design)
    {
        Design = design;
        Joints = new Quaternion[design.Joints.Count];
        Reset();
    }

    public FigureDesign Design { get; }

    /// <summary>Local turn of each joint, by the design's joint index.</summary>
    public Quaternion[] Joints { get; }

    /// <summary>Turn of the whole figure about its feet (a fall, a lean).</summary>
    public Quaternion RootRotation { get; set; } = Quaternion.Identity;

    /// <summary>Shift of the whole figure in its own space (a bob, a knock-back).</summary>
    public Vector3 RootOffset { get; set; }

    public void Reset()
    {
        Array.Fill(Joints, Quaternion.Identity);
        RootRotation = Quaternion.Identity;
        RootOffset = Vector3.Zero;
    }

    /// <summary>Sets a joint's turn in Euler degrees (applied Z, then X, then Y); unknown joints are ignored.</summary>
    public void Set(string joint, float pitch, float yaw = 0, float roll = 0)
    {
        var i = Design.IndexOf(joint);
        if (i >= 0) Joints[i] = Euler(pitch, yaw, roll);
    }

    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, roll * Deg);

    /// <summary>Each joint's space in the figure's space (row vectors, point * matrix), parents first.</summary>
    public void JointMatrices(Span<Matrix4x4> into)
    {
        var joints = Design.Joints;
        var parents = Design.ParentIndices;
        var root = Matrix4x4.CreateFromQuaternion(RootRotation) * Matrix4x4.CreateTranslation(RootOffset);
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var local = Matrix4x4.CreateFromQuaternion(Joints[i]) * Matrix4x4.CreateTranslation(j.Offset);
            var parent = parents[i] < 0 ? root : into[parents[i]];
            into[i] = local * parent;
        }
    }

    private const float Deg = MathF.PI / 180f;
}
