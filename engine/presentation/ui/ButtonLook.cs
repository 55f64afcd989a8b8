namespace Engine;

/// <summary>How a button shows that it is held down.</summary>
[Flags]
public enum ButtonLook
{
    None = 0,
    Scale = 1,
    Tint = 2,
    ScaleAndTint = Scale | Tint,
}
