using System.Numerics;
using Engine;

/// <summary>One name plate to place on the screen: where it belongs, how big it is, and where it went.</summary>
public struct PlateSlot
{
    /// <summary>The screen point the plate belongs on (above its zombie's head), origin bottom left.</summary>
    public Vector2 Anchor;

    public Vector2 Size;

    /// <summary>Distance from the camera: nearer plates are placed first and drawn over farther ones.</summary>
    public float Depth;

    public bool Aimed;

    /// <summary>Where the plate's lower left corner was last frame, if it was placed; kept when still free, so plates do not jump.</summary>
    public Vector2? Previous;

    /// <summary>Result: the plate's rectangle.</summary>
    public Rect Placed;

    /// <summary>Result: the plate was moved away from its own place and needs a line to its zombie.</summary>
    public bool Moved;
}
