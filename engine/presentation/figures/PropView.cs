namespace Engine;

/// <summary>Scene content the desktop renderer reads. Asks the renderer to draw a piece of scenery of the prop library ("ground", "tree", ...) with this object's transform.</summary>
public sealed class PropView : Behaviour
{
    public string Kind { get; set; } = "rock";

    /// <summary>Multiplies the prop's own colours.</summary>
    public Color Tint { get; set; } = Color.White;
}
