/*
 * Checks how raw window input becomes engine input. Small conversions are tested directly:
 * coordinates, codepoints, repeats and key kinds. For keys and the mouse, the bridge queues what
 * happened during a frame, and a headless host's step then delivers it as events, so each test
 * queues first and steps second. The last test covers the lookup of function addresses in a native
 * library's symbol table.
 */
using System.Numerics;
using Engine;
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class InputBridgeTests
{
    /// <summary>
    /// The row is flipped against the window height and the column is kept: 960 - 240 = 720.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 960)]
    [InlineData(100, 960, 100, 0)]
    [InlineData(270, 240, 270, 720)]
    public void Window_rows_from_the_top_become_screen_rows_from_the_bottom(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), InputBridge.ToScreen(new Vector2(x, y), 960));
    }

    /// <summary>
    /// Dropped are control codes (0x08, 0x7F), half a surrogate pair (0xD800), values above
    /// 0x10FFFF and negative ones. 0x1F600 is valid but takes two UTF-16 units, so the text is a
    /// string and not one char.
    /// </summary>
    [Theory]
    [InlineData('a', "a")]
    [InlineData(0x0436, "ж")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0x08, "")]
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void Typed_codepoints_become_text_and_bad_ones_nothing(int codepoint, string expected)
    {
        Assert.Equal(expected, InputBridge.CharText(codepoint));
    }

    // characters this frame, fresh presses of typing keys, whether a key repeated: leading repeats
    [Theory]
    [InlineData(1, 1, false, 0)]
    [InlineData(3, 0, false, 0)] // a character from an input method without a key press is typing
    [InlineData(2, 0, true, 2)] // a held key, nothing else
    [InlineData(2, 1, true, 1)] // the held key's repeat, then a fresh key that ended it
    [InlineData(1, 2, true, 0)]
    public void Characters_beyond_the_fresh_presses_of_a_repeating_frame_are_repeats(int chars, int fresh, bool repeated, int expected)
    {
        // In a frame with a repeat, the characters beyond the fresh presses are repeats: 2 - 1 =
        // 1. More presses than characters give 0, not a negative count, and without a repeat the
        // answer is 0.
        Assert.Equal(expected, InputBridge.LeadingRepeats(chars, fresh, repeated));
    }

    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Down, true)]
    [InlineData(Key.Backspace, true)]
    public void Enter_and_Esc_held_down_are_one_press_and_the_arrows_repeat(Key key, bool repeats)
    {
        Assert.Equal(repeats, InputBridge.RepeatsWhenHeld(key));
    }

    /// <summary>
    /// A key that types nothing must not count as fresh: with two repeated characters and Shift
    /// pressed, counting Shift would give 2 - 1 = 1 repeat instead of 2.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.E, true)]
    [InlineData(Raylib_cs.KeyboardKey.Space, true)]
    [InlineData(Raylib_cs.KeyboardKey.Kp5, true)]
    [InlineData(Raylib_cs.KeyboardKey.LeftShift, false)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, false)]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, false)]
    [InlineData(Raylib_cs.KeyboardKey.F5, false)]
    public void Only_keys_that_type_a_character_count_as_fresh_typing(Raylib_cs.KeyboardKey key, bool types)
    {
        Assert.Equal(types, InputBridge.TypesCharacter((int)key));
    }

    [Fact]
    public void Every_named_key_of_the_engine_has_a_window_key()
    {
        var mapped = InputBridge.NamedKeys.Select(k => k.Engine).ToHashSet();
        // None stands for no key, so it is the one value left out; a new engine key without a
        // window key fails here.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None)) Assert.Contains(key, mapped);
    }

    // presses from the window's pressed-key queue, auto-repeat, release seen in the key's state, down now
    [Theory]
    [InlineData(1, false, false, false, "down up")]
    [InlineData(1, false, false, true, "down")]
    [InlineData(0, true, false, true, "down")]
    [InlineData(0, false, true, false, "up")]
    [InlineData(2, false, false, false, "down up down up")]
    [InlineData(1, false, true, false, "up down up")]
    [InlineData(0, false, false, true, "")]
    public void A_key_pressed_and_released_within_one_frame_is_one_press(int presses, bool repeated, bool released, bool downNow, string expected)
    {
        using var world = new World();
        var seen = new List<string>();
        world.Keys.KeyPressed += _ => seen.Add("down");
        world.Keys.KeyReleased += _ => seen.Add("up");
        // Nothing is raised yet; the events come with the step below. A release seen together with
        // a new press that is already over gives "up down up": the earlier hold ends before the
        // new press starts.
        InputBridge.QueueKey(world.Keys, Key.Escape, presses, repeated, released, downNow);
        new HeadlessHost(world).Step();
        Assert.Equal(expected, string.Join(' ', seen));
        // A key counts as held when it is down now and this frame brought a press or a repeat.
        // Down with neither, as in the last row, leaves it not held.
        Assert.Equal(downNow && presses + (repeated ? 1 : 0) > 0, world.Keys.IsHeld(Key.Escape));
    }

    [Fact]
    public void A_click_whose_press_and_release_came_within_one_frame_clicks_the_button_under_it()
    {
        using var world = new World();
        world.MakeCurrent();
        world.Screen.Resize(540, 960);
        var canvas = Ui.Canvas(world, "Canvas", 0);
        var button = Ui.Button(canvas.Transform, "Button", BuiltInSprites.ButtonGreen, "GO", new Vector2(0.5f), new Vector2(400, 200));
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        var host = new HeadlessHost(world);
        // The new canvas and button go through one frame before any pointer event is queued.
        host.Step();

        // Window rows from the top: the middle of a 540 by 960 window is on the button.
        var centre = new Vector2(270, 480);
        // Four changes in one frame must be replayed in order; looking just at the final state,
        // which is up, would lose both clicks.
        InputBridge.QueueMouse(world.Pointer, [(true, centre), (false, centre), (true, centre), (false, centre)], 960, false, centre);
        host.Step();
        Assert.Equal(2, clicks);

        // Pressed on the button, released off it: no click, and the button does not stay pressed.
        InputBridge.QueueMouse(world.Pointer, [(true, centre), (false, new Vector2(10, 10))], 960, false, centre);
        host.Step();
        Assert.Equal(2, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_symbol_table_of_an_elf_file_gives_private_function_addresses_and_other_bytes_give_none()
    {
        var names = new[] { "glfwSetMouseButtonCallback", "InitWindow", "NoSuchFunction" };
        var raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // Where this library file is absent, the test still checks the rejected inputs below.
        if (File.Exists(raylib))
        {
            var found = ElfSymbols.Find(File.ReadAllBytes(raylib), names);
            Assert.True(found.ContainsKey("glfwSetMouseButtonCallback") && found.ContainsKey("InitWindow"), "the window library's functions are in the table");
            Assert.False(found.ContainsKey("NoSuchFunction"));
        }
        // The ELF magic, then 2 for 64-bit and 1 for little-endian.
        var header = new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 };
        // Empty input, zeros without the magic, a 64-byte header (6 + 58) with nothing in it, and
        // a header whose offsets and counts are all huge: each must give an empty result without
        // reading out of bounds or throwing.
        foreach (var bytes in new[] { Array.Empty<byte>(), new byte[64], [.. header, .. new byte[58]], [.. header, .. Enumerable.Repeat((byte)0xFF, 200)] })
            Assert.Empty(ElfSymbols.Find(bytes, names));
    }
}
