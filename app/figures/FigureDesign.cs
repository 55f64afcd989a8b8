namespace Morlisk.Desktop.Figures;

/// <summary>
/// A figure as data: joints (parents before children), the parts fixed to them and the way it moves.
/// Paints are named slots that a <see cref="FigureSkin"/> fills with colours.
/// </summary>
public sealed record FigureDesign(string Name, FigureGait Gait, IReadOnlyList<FigureJoint> Joints, IReadOnlyList<FigurePart> Parts)
{
    public int IndexOf(string joint)
    {
        for (var i = 0; i < Joints.Count; i++)
        {
            if (Joints[i].Name == joint) return i;
        }
        return -1;
    }
}
