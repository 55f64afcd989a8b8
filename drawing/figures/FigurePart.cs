using System.Numerics;

namespace Morlisk.Drawing.Figures;

/// <summary>
/// A solid of a figure, fixed to a joint: centred at <paramref name="Center"/> in the joint's space,
/// <paramref name="Size"/> across, turned by <paramref name="TiltDegrees"/> (Euler, Z then X then Y),
/// coloured by the paint slot of the figure's skin.
/// </summary>
public sealed record FigurePart(string Joint, PartShape Shape, Vector3 Center, Vector3 Size, string Paint, Vector3 TiltDegrees = default);
