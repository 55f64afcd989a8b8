using System.Numerics;

namespace Morlisk.Drawing.Figures;

/// <summary>A joint of a figure: where it sits in its parent joint's space at rest (root: in the figure's space).</summary>
public sealed record FigureJoint(string Name, string? Parent, Vector3 Offset);
