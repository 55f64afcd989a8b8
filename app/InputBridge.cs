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
    public static IReadOnlyList<(KeyboardKey Raylib, Key Engine)> NamedKeys => NamedKeyArray;

    // Walked every frame as an array: an interface list's enumerator would be an object a frame.
    private static readonly (KeyboardKey Raylib, Key Engine)[] NamedKeyArray =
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

    private static readonly Dictionary<int, Key> ByRaylibKey = NamedKeyArray.ToDictionary(k => (int)k.Raylib, k => k.Engine);
    private static readonly List<(bool Down, Vector2 Position)> MouseEvents = new();
    private static readonly Dictionary<KeyboardKey, int> PressCounts = new();

    /// <summary>Queues this frame's window input; called once per frame before the world steps.</summary>
    public static void Queue(World world)
    {
        var height = world.Screen.Height;
        var p = ToScreen(Raylib.GetMousePosition(), height);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonHook.Installed)
        {
            // Every press and release in the order they came, so a click inside one frame is a click.
            MouseButtonHook.Drain(MouseEvents);
            QueueMouse(world.Pointer, MouseEvents, height, held && Raylib.GetMouseDelta() != Vector2.Zero, p);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) world.Pointer.QueueDown(p);
            else if (held && Raylib.GetMouseDelta() != Vector2.Zero) world.Pointer.QueueMove(p);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) world.Pointer.QueueUp(p);
        }

        var chars = 0;
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (chars < FrameChars.Length) FrameChars[chars++] = cp;
        }

        // The window's queue of pressed keys keeps a press even when the release followed within the
        // frame, where the key's state alone would show nothing. It holds fresh presses only.
        PressCounts.Clear();
        var freshTyping = 0;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (TypesCharacter(k)) freshTyping++;
            if (!ByRaylibKey.ContainsKey(k)) continue;
            var rk = (KeyboardKey)k;
            PressCounts[rk] = PressCounts.GetValueOrDefault(rk) + 1;
        }
        var repeats = chars == 0 ? 0 : LeadingRepeats(chars, freshTyping, AnyKeyRepeated());
        for (var i = 0; i < chars; i++) world.Keys.QueueText(CharText(FrameChars[i]), repeat: i < repeats);
        foreach (var (rk, key) in NamedKeyArray)
        {
            QueueKey(world.Keys, key, PressCounts.GetValueOrDefault(rk), RepeatsWhenHeld(key) && Raylib.IsKeyPressedRepeat(rk), Raylib.IsKeyReleased(rk), Raylib.IsKeyDown(rk));
        }
    }

    // The window's own queue holds at most 16 characters a frame.
    private static readonly int[] FrameChars = new int[32];
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>();

    /// <summary>
    /// How many of a frame's characters, from the first, are a held key's auto-repeat. The window marks
    /// no character as repeated, but it counts fresh key presses and flags the keys that repeated: when
    /// a key repeated, the characters beyond the fresh presses are its repeats, and they come first,
    /// since a fresh press stops the repeat of the key held before it.
    /// </summary>
    public static int LeadingRepeats(int chars, int freshTypingPresses, bool anyKeyRepeated) =>
        anyKeyRepeated ? Math.Max(0, chars - freshTypingPresses) : 0;

    /// <summary>
    /// Whether a held named key repeats. Enter and Esc do not: each press of theirs moves through a
    /// screen (CONTINUE, the bonus, PLAY; pause and resume), and a press held a little long must not walk
    /// through several. The arrows, Tab and the editing keys repeat as a held key does anywhere.
    /// </summary>
    public static bool RepeatsWhenHeld(Key key) => key is not (Key.Enter or Key.Escape);

    /// <summary>Whether a key (raylib's code) types a character: not a modifier, function, editing or movement key.</summary>
    public static bool TypesCharacter(int key) => key is > 0 and < 256 or (>= 320 and <= 336 and not (int)KeyboardKey.KpEnter);

    private static bool AnyKeyRepeated()
    {
        foreach (var k in AllKeys)
        {
            if (k != KeyboardKey.Null && Raylib.IsKeyPressedRepeat(k)) return true;
        }
        return false;
    }

    /// <summary>
    /// The recorded button events as pointer events at their own positions, then a move to where
    /// the pointer is now when it is held and moved.
    /// </summary>
    public static void QueueMouse(PointerInput pointer, IReadOnlyList<(bool Down, Vector2 Position)> events, int screenHeight, bool heldAndMoved, Vector2 now)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var (down, at) = events[i];
            var s = ToScreen(at, screenHeight);
            if (down) pointer.QueueDown(s);
            else pointer.QueueUp(s);
        }
        if (heldAndMoved) pointer.QueueMove(now);
    }

    /// <summary>
    /// One named key's frame: <paramref name="presses"/> from the pressed-key queue, an auto-repeat,
    /// whether its state shows a release since the last frame and whether it is down now. A press
    /// whose key is already up again counts as a press and a release.
    /// </summary>
    public static void QueueKey(KeyboardInput keys, Key key, int presses, bool repeated, bool releasedByState, bool downNow)
    {
        // An earlier hold ended before this frame's presses.
        if (releasedByState && presses > 0) keys.QueueKeyUp(key);
        for (var i = 0; i < presses; i++)
        {
            keys.QueueKeyDown(key);
            if (i < presses - 1) keys.QueueKeyUp(key);
        }
        if (repeated) keys.QueueKeyDown(key);
        if (presses > 0 ? !downNow : releasedByState) keys.QueueKeyUp(key);
    }
}
