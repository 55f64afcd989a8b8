namespace Engine;

/// <summary>Named keys of a physical keyboard; typed characters arrive separately as text.</summary>
public enum Key
{
    None,
    Escape,
    Backspace,
    Enter,
    Tab,
    Space,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}
