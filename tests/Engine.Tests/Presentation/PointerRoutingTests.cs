/*
 * Checks which button a pointer press reaches and when that press counts as a click. The fixture
 * supplies the screen, a canvas and helpers that build boxes and buttons; buttons given the shared
 * list add their name to it when clicked, so the list shows who reacted and in what order. Pointer
 * input is queued in screen pixels, which is why Px converts canvas points, and is handled when
 * the host steps a frame. Tap wraps a whole press and release.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

public sealed class PointerRoutingTests : UiFixture
{
    private readonly List<string> _clicks = new();

    [Fact]
    public void A_tap_clicks_the_topmost_button_under_the_pointer_only()
    {
        NewButton("below", Vector2.Zero, new Vector2(300, 300), clicks: _clicks);
        NewButton("above", new Vector2(100, 0), new Vector2(200, 200), clicks: _clicks);

        // The upper button covers x 0 to 200 and the lower one -150 to 150. So (150, 0) belongs to
        // the upper one, (-120, 0) to the lower one alone, and (500, 800) to neither.
        Tap(new Vector2(150, 0));
        Tap(new Vector2(-120, 0));
        Tap(new Vector2(500, 800));

        Assert.Equal(["above", "below"], _clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_scene_order()
    {
        var top = NewCanvas("top", 5);
        NewButton("on top", Vector2.Zero, new Vector2(200, 200), top.Transform, _clicks);
        // Created last, this canvas would win by scene order; its sorting order of 1 puts it under
        // the one with 5.
        var late = NewCanvas("late", 1);
        NewButton("later but lower", Vector2.Zero, new Vector2(200, 200), late.Transform, _clicks);

        Tap(Vector2.Zero);

        Assert.Equal(["on top"], _clicks);
    }

    public static TheoryData<string> Swallowers => new() { "blocker", "panel", "locked button" };

    [Theory]
    [MemberData(nameof(Swallowers))]
    public void Something_on_top_that_catches_the_pointer_keeps_the_button_below_from_reacting(string what)
    {
        var button = NewButton("button", Vector2.Zero, new Vector2(200, 200), clicks: _clicks);
        var cover = Box(what, Vector2.Zero, new Vector2(100, 100));
        switch (what)
        {
            // Without this the blocker would cover the whole screen, and the second tap, outside
            // its rectangle, would be swallowed too.
            case "blocker": cover.AddComponent<InputBlocker>().WholeScreen = false; break;
            case "panel": cover.AddComponent<Image>(); break;
            // A button that cannot be tapped still catches the pointer, so a press on it does not
            // fall through.
            case "locked button": cover.AddComponent<Button>().Tappable = false; break;
        }

        Tap(Vector2.Zero);
        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);

        // The cover reaches 50 from the middle and the button 100, so (80, 80) meets the button
        // alone.
        Tap(new Vector2(80, 80)); // outside the cover, still on the button
        Assert.Equal(["button"], _clicks);
    }

    [Fact]
    public void A_whole_screen_blocker_swallows_everywhere_until_it_is_switched_off()
    {
        NewButton("button", Vector2.Zero, new Vector2(200, 200), clicks: _clicks);
        var blocker = new SceneObject(World, "blocker", Canvas.Transform);
        // The blocker covers the screen by default, so it needs no size of its own.
        blocker.AddComponent<InputBlocker>();

        Tap(Vector2.Zero);
        Assert.Empty(_clicks);

        blocker.SetActive(false);
        Tap(Vector2.Zero);
        Assert.Equal(["button"], _clicks);
    }

    public static TheoryData<string> Gates => new() { "not tappable group", "faded group", "inactive parent", "button off", "disabled component" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_button_does_not_react_while_its_group_forbids_it_or_it_cannot_be_seen(string gate)
    {
        var screen = Box("screen", Vector2.Zero, new Vector2(600, 600));
        var group = screen.AddComponent<CanvasGroup>();
        var inner = Box("inner", Vector2.Zero, new Vector2(500, 500), screen.Transform);
        // The nearer group keeps its permissive defaults, so the gates show that it cannot lift
        // what the outer group forbids.
        inner.AddComponent<CanvasGroup>();
        var button = NewButton("button", Vector2.Zero, new Vector2(200, 200), inner.Transform, _clicks);
        switch (gate)
        {
            case "not tappable group": group.Tappable = false; break;
            case "faded group": group.Alpha = 0; break;
            case "inactive parent": screen.SetActive(false); break;
            case "button off": button.Tappable = false; break;
            case "disabled component": button.Enabled = false; break;
        }

        Tap(Vector2.Zero);

        Assert.Empty(_clicks);
        // A tap from code obeys the same gates as the pointer and reports the refusal through its
        // result.
        Assert.False(button.Tap());
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_input_lets_the_pointer_through_to_what_is_below()
    {
        NewButton("below", Vector2.Zero, new Vector2(300, 300), clicks: _clicks);
        var overlay = Box("overlay", Vector2.Zero, new Vector2(300, 300));
        overlay.AddComponent<CanvasGroup>().BlocksInput = false;
        // Added later, this button lies on top, yet its group takes it out of the hit test.
        NewButton("in overlay", Vector2.Zero, new Vector2(300, 300), overlay.Transform, _clicks);

        Tap(Vector2.Zero);

        Assert.Equal(["below"], _clicks);
    }

    [Fact]
    public void Nested_groups_multiply_alpha_and_the_graphic_draws_with_it()
    {
        var outer = Box("outer", Vector2.Zero, new Vector2(100, 100));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box("inner", Vector2.Zero, new Vector2(100, 100), outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);

        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(inner), 5);
        // The groups multiply to 0.5 * 0.5 = 0.25, and the image's own alpha brings that to 0.25 *
        // 0.8 = 0.2.
        Assert.Equal(0.2f, image.DrawColor.A, 5);
    }

    [Fact]
    public void A_press_clicks_only_when_released_over_the_same_button()
    {
        var a = NewButton("a", new Vector2(-200, 0), new Vector2(200, 200), clicks: _clicks);
        NewButton("b", new Vector2(200, 0), new Vector2(200, 200), clicks: _clicks);

        World.Pointer.QueueDown(Px(new Vector2(-200, 0)));
        Host.Step();
        Assert.True(a.IsPressed);

        World.Pointer.QueueMove(Px(new Vector2(200, 0)));
        Host.Step();
        // Sliding off drops the pressed state at once, though the pointer is still down.
        Assert.False(a.IsPressed);

        World.Pointer.QueueUp(Px(new Vector2(200, 0)));
        Host.Step();
        // The button under the release was not the one pressed, so neither of the two clicks.
        Assert.Empty(_clicks);

        World.Pointer.QueueDown(Px(new Vector2(-200, 0)));
        World.Pointer.QueueMove(Px(new Vector2(200, 0)));
        World.Pointer.QueueMove(Px(new Vector2(-190, 0)));
        World.Pointer.QueueUp(Px(new Vector2(-190, 0)));
        // Four events in one frame are handled in order. Leaving does not cancel the press for
        // good: coming back to "a" before the release still makes one click.
        Host.Step();
        Assert.Equal(["a"], _clicks);
    }

    [Fact]
    public void A_button_that_becomes_untappable_while_held_is_not_clicked_on_release()
    {
        var b = NewButton("b", Vector2.Zero, new Vector2(200, 200), clicks: _clicks);
        World.Pointer.QueueDown(Px(Vector2.Zero));
        Host.Step();
        // Tappable is checked again at the release, so a press that began validly is dropped.
        b.Tappable = false;
        World.Pointer.QueueUp(Px(Vector2.Zero));
        Host.Step();

        Assert.Empty(_clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Listeners_run_in_order_can_all_be_removed_and_a_failing_one_does_not_stop_the_rest()
    {
        var errors = new List<Exception>();
        World.ErrorSink = errors.Add;
        // No list is passed here, so the entries come from the listeners below alone.
        var b = NewButton("b", Vector2.Zero, new Vector2(200, 200));
        b.AddClickListener(() => _clicks.Add("first"));
        b.AddClickListener(() => throw new InvalidOperationException("boom"));
        b.AddClickListener(() => _clicks.Add("third"));

        Tap(Vector2.Zero);
        // The exception from the second listener goes to the world's error sink, and the third
        // still runs.
        Assert.Equal(["first", "third"], _clicks);
        Assert.Single(errors);

        b.RemoveAllClickListeners();
        Tap(Vector2.Zero);
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void A_listener_that_hides_its_screen_during_the_click_is_safe_and_later_taps_miss()
    {
        var screen = Box("screen", Vector2.Zero, new Vector2(400, 400));
        var b = NewButton("b", Vector2.Zero, new Vector2(200, 200), screen.Transform, _clicks);
        // Runs after the fixture's own listener, so the name is logged before the screen goes
        // away. The second tap then finds an inactive button.
        b.AddClickListener(() => screen.SetActive(false));

        Tap(Vector2.Zero);
        Tap(Vector2.Zero);

        Assert.Equal(["b"], _clicks);
    }

    [Fact]
    public void The_pressed_look_shows_while_held_and_after_a_tap_from_code_then_eases_back()
    {
        var b = NewButton("b", Vector2.Zero, new Vector2(200, 200), clicks: _clicks);
        World.Pointer.QueueDown(Px(Vector2.Zero));
        Host.StepFrames(10);
        // The look eases in over several frames, so it is compared after ten and not right after
        // the press.
        Assert.Equal(b.PressedScale, b.CurrentScale, 4);
        Assert.Equal(b.PressedTint, b.CurrentTint);

        World.Pointer.QueueUp(Px(Vector2.Zero));
        Host.StepFrames(10);
        Assert.Equal(1f, b.CurrentScale);

        Assert.True(b.Tap());
        Host.StepFrames(3);
        // A tap from code has no pointer to hold the look, so the button shows it for a short time
        // by itself and is back at 1 within the 20 frames that follow.
        Assert.True(b.CurrentScale < 1f);
        Host.StepFrames(20);
        Assert.Equal(1f, b.CurrentScale);
        Assert.Equal(["b", "b"], _clicks);
    }

    [Fact]
    public void A_down_on_no_ui_is_reported_for_the_world_and_broken_positions_are_ignored()
    {
        var seen = new List<Vector2>();
        World.Pointer.UncaughtDown += seen.Add;
        NewButton("b", Vector2.Zero, new Vector2(200, 200), clicks: _clicks);

        // A position with NaN in it is dropped: it is neither hit-tested nor reported as uncaught.
        World.Pointer.QueueDown(new Vector2(float.NaN, 3));
        World.Pointer.QueueDown(Px(new Vector2(400, 400)));
        World.Pointer.QueueDown(Px(Vector2.Zero));
        Host.Step();

        // The report carries screen pixels as they were queued. The down at the middle was caught
        // by the button and is absent.
        Assert.Equal([Px(new Vector2(400, 400))], seen);
    }
}
