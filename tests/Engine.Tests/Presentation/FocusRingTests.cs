/*
 * Drives the focus ring with queued keys, characters and taps, one host frame at a time, and reads
 * the result from World.Focus and from the names of the clicked buttons. Input has no effect until
 * the host steps, so each action is followed by a frame before anything is checked. The buttons
 * the ring can reach are its candidates, which depend on what is active, tappable, focusable and
 * not covered by a window.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

/// <summary>The keyboard's focus ring: which buttons it reaches, how Tab and the arrows move it, what Enter and shortcuts press.</summary>
public sealed class FocusRingTests : UiFixture
{
    /// <summary>
    /// The buttons add their names here when pressed. xUnit makes a new instance for each test, so
    /// it starts empty.
    /// </summary>
    private readonly List<string> _clicks = new();

    private void Press(Key key)
    {
        World.Keys.QueuePress(key);
        Host.Step();
    }

    /// <summary>
    /// Null while no reachable button has the focus.
    /// </summary>
    private string? Focused => World.Focus.Focused?.Owner.Name;

    // A grid of three: two in the top row, one under the right one.
    private (Button TopLeft, Button TopRight, Button Below) Grid() => (
        NewButton("top left", new Vector2(-300, 400), new Vector2(200, 100), clicks: _clicks),
        NewButton("top right", new Vector2(300, 400), new Vector2(200, 100), clicks: _clicks),
        NewButton("below", new Vector2(250, 0), new Vector2(200, 100), clicks: _clicks));

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_the_arrows_go_to_the_nearest_that_way_and_Enter_presses_the_focused_one()
    {
        Grid();
        Host.Step();
        // Buttons alone do not bring up the ring; the first Tab shows it and lands on the first
        // button in reading order.
        Assert.False(World.Focus.Visible);
        Press(Key.Tab);
        Assert.Equal(("top left", true), (Focused, World.Focus.Visible));
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("below", Focused);
        // Third and last button reached, so this Tab wraps to the first.
        Press(Key.Tab);
        Assert.Equal("top left", Focused);

        Press(Key.Right);
        Assert.Equal("top right", Focused);
        Press(Key.Down);
        Assert.Equal("below", Focused);
        // Nothing further down: the ring stays.
        Press(Key.Down);
        Assert.Equal("below", Focused);
        // From x 250, "top right" is 50 to the side and "top left" 550, so Up picks the former.
        Press(Key.Up);
        Assert.Equal("top right", Focused);

        World.Keys.QueuePress(Key.Enter);
        Host.Step();
        Assert.Equal(["top right"], _clicks);
        // The press is taken from the frame: a window's own Enter handler does not press its button too.
        Assert.False(World.Keys.WasPressed(Key.Enter));
    }

    [Fact]
    public void A_window_over_the_screen_narrows_the_ring_to_its_buttons_and_closing_it_brings_the_ring_back()
    {
        var (topLeft, _, _) = Grid();
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("top right", Focused);

        var window = NewCanvas("window", 5);
        var dim = Box("dim", Vector2.Zero, new Vector2(1080, 1920), window.Transform);
        // Makes the full-screen box stop input, which takes the buttons beneath it out of the
        // candidates.
        dim.AddComponent<InputBlocker>();
        var ok = NewButton("ok", new Vector2(0, -300), new Vector2(300, 120), window.Transform, _clicks);
        NewButton("cancel", new Vector2(0, -500), new Vector2(300, 120), window.Transform, _clicks);
        var hidden = NewButton("hidden", new Vector2(0, -700), new Vector2(300, 120), window.Transform, _clicks);
        hidden.Tappable = false;
        Host.Step();

        Assert.Equal(["ok", "cancel"], World.Focus.Candidates(World).Select(b => b.Owner.Name));
        // The focused button now lies under the window, so nothing is focused until the next key,
        // which starts at the window's first button.
        Assert.Null(Focused);
        Press(Key.Down);
        Assert.Equal("ok", Focused);
        Press(Key.Down);
        Assert.Equal("cancel", Focused);

        window.Owner.SetActive(false);
        Host.Step();
        // The ring returns to the button it was on before the window opened, not to the first one.
        Assert.Equal("top right", Focused);
        Assert.Contains(topLeft, World.Focus.Candidates(World));
    }

    [Fact]
    public void Left_and_right_change_a_value_button_up_and_down_leave_it_and_the_pointer_hides_the_ring()
    {
        var slider = NewButton("slider", new Vector2(0, 400), new Vector2(400, 60), clicks: _clicks);
        var value = 50;
        // Right passes 1 and Left passes -1, so two Rights and one Left take 50 to 60. While a
        // button has an Adjust, those keys do not move the ring.
        slider.Adjust = by => value += by * 10;
        NewButton("next", new Vector2(0, 0), new Vector2(400, 100), clicks: _clicks);
        Press(Key.Tab);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal((60, "slider"), (value, Focused));
        Press(Key.Down);
        Assert.Equal("next", Focused);

        // The tap both hides the ring and presses "next", which is the single click expected at
        // the end; the later Enter must add none.
        Tap(new Vector2(0, 0));
        Assert.False(World.Focus.Visible);
        // Enter with the ring hidden is left to the screens' own handlers.
        World.Keys.QueuePress(Key.Enter);
        Host.Step();
        Assert.True(World.Keys.WasPressed(Key.Enter));
        Assert.Equal(["next"], _clicks);
    }

    [Fact]
    public void A_shortcut_presses_its_button_only_while_the_ring_could_reach_it()
    {
        var skins = NewButton("skins", new Vector2(0, 400), new Vector2(200, 100), clicks: _clicks);
        skins.Shortcut = 'S';
        NewButton("typing key", new Vector2(0, 0), new Vector2(200, 100), clicks: _clicks).Focusable = false;

        // Lower case on purpose: the shortcut 'S' must match regardless of case.
        World.Keys.QueueChar('s');
        Host.Step();
        Assert.Equal(["skins"], _clicks);
        Assert.DoesNotContain(World.Focus.Candidates(World), b => b.Owner.Name == "typing key");

        skins.Owner.SetActive(false);
        World.Keys.QueueChar('S');
        Host.Step();
        // Still the one click from before, as an inactive button is no candidate and its shortcut
        // does nothing.
        Assert.Single(_clicks);
    }
}
