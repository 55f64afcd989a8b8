using System.Numerics;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// Window input into the engine's queues: the mouse as the pointer (raylib counts rows from the
/// top, the engine from the bottom), typed characters as text, and the named keys.
/// </summary>
public static class InputBridge
{
    public static readonly IReadOnlyList<(KeyboardKey Raylib, Key Engine)> NamedKeys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>A window point (origin top left) as an engine screen point (origin bottom left).</summary>
    public static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>A typed codepoint as text; nothing for control characters and values that are not characters.</summary>
    public static string CharText(int codepoint)
    {
        if (codepoint is < 0x20 or > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF) || (codepoint >= 0x7F && codepoint < 0xA0)) return "";
        return char.ConvertFromUtf32(codepoint);
    }

    /// <summary>Queues this frame's window input; called once per frame before the world steps.</summary>
    public static void Queue(World world)
    {
        var p = ToScreen(Raylib.GetMousePosition(), world.Screen.Height);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) world.Pointer.QueueDown(p);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetMouseDelta() != Vector2.Zero) world.Pointer.QueueMove(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) world.Pointer.QueueUp(p);

        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) world.Keys.QueueText(CharText(cp));
        foreach (var (rk, key) in NamedKeys)
        {
            if (Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk)) world.Keys.QueueKeyDown(key);
            if (Raylib.IsKeyReleased(rk)) world.Keys.QueueKeyUp(key);
        }
    }
}
