namespace Morlisk.Drawing;

/// <summary>The faces of a box, by the axis and side of the box they close.</summary>
[Flags]
public enum BoxSides
{
    None = 0,
    PlusX = 1,
    MinusX = 2,
    PlusY = 4,
    MinusY = 8,
    PlusZ = 16,
    MinusZ = 32,
    All = 63,
}
