namespace Engine;

/// <summary>
/// Names a figure design for the renderer. The game declares the keys it uses; the renderer's
/// catalogue maps each to a design, and a key it does not map is drawn as nothing (and fails the
/// catalogue's test), never as some other figure.
/// </summary>
public readonly record struct FigureKey(string Name)
{
    public override string ToString() => Name ?? "";
}
