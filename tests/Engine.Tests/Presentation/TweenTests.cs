/*
 * Pins down the timing, values and lifetime of tweens, along with the easing curves they use.
 * Tests start a tween from the world's Tweens or from a transform or component, advance time by
 * stepping the headless host, and then read the target value and the state of the returned handle.
 * A step lasts 0.1 seconds unless the call passes its own length, so the expected numbers follow
 * from the frame count. Each test gets its own world, and callbacks and setters run inside the
 * steps or inside a completing stop.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

public sealed class TweenTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly SceneObject _obj;

    public TweenTests()
    {
        // The 0.1 second step is what the expected values below are worked out from; changing it
        // shifts nearly all of them.
        _host = new HeadlessHost(_world, 0.1f);
        _obj = new SceneObject(_world, "obj");
    }

    public void Dispose() => _world.Dispose();

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Ease.Default has the same value as Ease.OutQuad, so the enum lists that value twice;
        // Distinct keeps the theory from getting the same case twice.
        foreach (var e in Enum.GetValues<Ease>().Distinct()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Time past the end is held at the final value, so a late frame cannot push a tween beyond
        // its target.
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
    }

    /// <summary>
    /// Expected values come from the usual formulas: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and
    /// OutCubic at 0.5 is 1 - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Ease.Default);
        Assert.Equal(Ease.Default, _world.Tweens.Float(0, 1, 1, _ => { }).Ease);
    }

    [Fact]
    public void Out_back_overshoots_past_one_and_in_back_dips_below_zero()
    {
        // Samples run from 0.01 to 0.99 and leave out both ends, where the curves are exactly 0
        // and 1. The extremes must lie about a tenth outside that range.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        var outMax = samples.Max(t => Easing.Evaluate(Ease.OutBack, t));
        var inMin = samples.Min(t => Easing.Evaluate(Ease.InBack, t));
        Assert.InRange(outMax, 1.09f, 1.11f);
        Assert.InRange(inMin, -0.11f, -0.09f);
    }

    [Fact]
    public void A_scale_tween_starts_from_the_value_when_its_delay_ends_and_completes_on_its_end()
    {
        var done = 0;
        var t = _obj.Transform.TweenScale(Vector3.Zero, 0.4f).WithEase(Ease.Linear).WithDelay(0.2f).WhenDone(() => done++);
        _host.Step();
        // Changed while the delay still runs, at 0.1 of 0.2 seconds. The tween must pick up 2 as
        // its start when the delay ends, not the scale it saw when it was created.
        _obj.Transform.LocalScale = new Vector3(2);
        _host.Step();
        Assert.True(t.HasBegun);
        Assert.Equal(2f, _obj.Transform.LocalScale.X, 4);
        // Two frames are 0.2 of the 0.4 seconds, so a linear run from 2 to 0 stands at 1.
        _host.StepFrames(2);
        Assert.Equal(1f, _obj.Transform.LocalScale.X, 4);
        Assert.True(t.IsPlaying);
        _host.StepFrames(2);

        Assert.Equal(Vector3.Zero, _obj.Transform.LocalScale);
        Assert.Equal((1, true, false), (done, t.IsComplete, t.IsAlive));
        // Extra frames after the end show that the completion callback does not run again.
        _host.StepFrames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_integer_tween_shows_rounded_values_in_between_and_lands_on_its_end()
    {
        var seen = new List<int>();
        _world.Tweens.Int(100, 150, 0.3f, seen.Add).WithEase(Ease.Linear);
        // Six frames of 0.05 fill the 0.3 seconds, each adding 8.33: 108.33 shows as 108, 116.67
        // as 117, and so on. The seventh and eighth frames must add nothing to the list.
        _host.StepFrames(4, 0.05f);
        _host.StepFrames(4, 0.05f);

        Assert.Equal(new[] { 108, 117, 125, 133, 142, 150 }, seen);
    }

    [Fact]
    public void An_integer_tween_counts_down_to_negative_totals_too()
    {
        var last = 0;
        _world.Tweens.Int(5, -20, 0.2f, v => last = v);
        _host.StepFrames(3);
        Assert.Equal(-20, last);
    }

    /// <summary>
    /// Restart ends each loop at 1. Yoyo turns round each time, so two loops finish back at 0 and
    /// three at 1. Incremental adds the change of 1 per loop, giving 3.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 3, 1f)]
    [InlineData(LoopMode.Yoyo, 2, 0f)]
    [InlineData(LoopMode.Yoyo, 3, 1f)]
    [InlineData(LoopMode.Incremental, 3, 3f)]
    public void Loops_end_where_their_mode_says(LoopMode mode, int loops, float end)
    {
        var v = 0f;
        _world.Tweens.Float(0, 1, 0.3f, x => v = x).WithLoops(loops, mode);
        // A loop of 0.3 seconds takes three frames; the one extra frame leaves the tween past its
        // end when the value is read.
        _host.StepFrames(loops * 3 + 1);
        Assert.Equal(end, v, 4);
    }

    [Fact]
    public void Incremental_loops_add_the_change_up_and_each_continues_where_the_last_ended()
    {
        var seen = new List<float>();
        // A loop lasts two frames and adds 2, so the value grows by 1 a frame and the second loop
        // runs from 12 to 14. A loop count of -1 runs without end.
        _world.Tweens.Float(10, 12, 0.2f, seen.Add).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Incremental);
        _host.StepFrames(7);
        Assert.Equal(new[] { 11f, 12f, 13f, 14f, 15f, 16f, 17f }, seen.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void Stopping_without_completing_freezes_the_value_and_skips_the_callback()
    {
        var v = 0f;
        var done = false;
        var t = _world.Tweens.Float(0, 10, 1f, x => v = x).WithEase(Ease.Linear).WhenDone(() => done = true);
        _host.StepFrames(3);
        // Three frames are 0.3 of the 1 second, so the value stays at 3 of 10 however many frames
        // follow.
        t.Stop();
        _host.StepFrames(3);

        Assert.Equal(3f, v, 4);
        Assert.Equal((false, false, false), (done, t.IsComplete, t.IsAlive));
    }

    [Fact]
    public void Stopping_with_completion_jumps_to_the_end_even_before_the_delay_ran_out()
    {
        var v = -1f;
        var done = 0;
        // The end takes the loops into account: three incremental loops of 10 finish at 30. Only
        // 0.1 of the 5 second delay has passed when the tween is stopped.
        var t = _world.Tweens.Float(0, 10, 1f, x => v = x).WithDelay(5).WithLoops(3, LoopMode.Incremental).WhenDone(() => done++);
        _host.Step();
        t.Stop(complete: true);
        // Stopping a finished tween again must not run the callback a second time.
        t.Stop(complete: true);

        Assert.Equal(30f, v, 4);
        Assert.Equal((1, true, false), (done, t.IsComplete, t.IsAlive));
    }

    [Fact]
    public void Stopping_the_tweens_of_a_transform_with_completion_runs_their_callbacks_and_spares_others()
    {
        var other = new SceneObject(_world, "other");
        var a = _obj.Transform.TweenScale(new Vector3(3), 1f);
        var b = _obj.Transform.TweenLocalPosition(new Vector3(1, 2, 3), 1f);
        var c = other.Transform.TweenScale(Vector3.Zero, 1f);
        var hidden = false;
        a.WhenDone(() => hidden = true);

        // The result counts the tweens stopped on this transform, here its scale and its position.
        // Completion happens within the call, with no step in between.
        Assert.Equal(2, _obj.Transform.StopTweens(complete: true));

        Assert.True(hidden && a.IsComplete && b.IsComplete && c.IsPlaying);
        Assert.Equal(new Vector3(3), _obj.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), _obj.Transform.LocalPosition);
        Assert.False(_world.Tweens.IsTweening(_obj.Transform));
    }

    [Fact]
    public void A_punch_swings_both_ways_and_ends_exactly_where_it_started()
    {
        _obj.Transform.LocalScale = new Vector3(1.5f);
        var xs = new List<float>();
        var t = _obj.Transform.TweenPunchScale(Vector3.One, 0.25f, 10, 1).EachStep(() => xs.Add(_obj.Transform.LocalScale.X));
        _host.StepFrames(25, 0.01f);

        Assert.True(t.IsComplete);
        Assert.Equal(new Vector3(1.5f), _obj.Transform.LocalScale);
        // The swing starts from 1.5, so these bounds ask for at least 0.6 above it and 0.2 below
        // it.
        Assert.Contains(xs, x => x > 2.1f);
        Assert.Contains(xs, x => x < 1.3f);
    }

    [Fact]
    public void With_motion_reduced_punches_and_shakes_stay_still_and_eases_do_not_overshoot_yet_every_tween_completes()
    {
        _world.ReduceMotion = true;
        var xs = new List<float>();
        var completed = 0;
        _obj.Transform.TweenPunchScale(Vector3.One, 0.25f).EachStep(() => xs.Add(_obj.Transform.LocalScale.X)).WhenDone(() => completed++);
        // The shake records 1 plus its distance from the origin, so that, like the punch on a
        // scale of 1, standing still reads as exactly 1 and one check covers both.
        _obj.Transform.TweenShakePosition(0.25f, 3f).EachStep(() => xs.Add(1 + _obj.Transform.LocalPosition.Length())).WhenDone(() => completed++);
        var other = new SceneObject(_world, "other");
        // OutBack would normally pass its target by about a tenth of the change, here 2.1 on the
        // way from 1 to 2.
        other.Transform.TweenScale(2f, 0.25f).WithEase(Ease.OutBack).EachStep(() => Assert.True(other.Transform.LocalScale.X <= 2f)).WhenDone(() => completed++);
        // Thirty frames make 0.3 seconds, enough for all three tweens of 0.25 seconds to finish
        // and call back.
        _host.StepFrames(30, 0.01f);

        Assert.Equal(3, completed);
        Assert.All(xs, x => Assert.Equal(1f, x));
        Assert.Equal(new Vector3(2f), other.Transform.LocalScale);
    }

    [Fact]
    public void A_punch_without_elasticity_never_swings_past_its_start()
    {
        var xs = new List<float>();
        // The last argument is the elasticity: with 0 the position may swing out along +X and
        // return, but never goes below its start at 0.
        _obj.Transform.TweenPunchPosition(new Vector3(1, 0, 0), 0.5f, 10, 0).EachStep(() => xs.Add(_obj.Transform.LocalPosition.X));
        _host.StepFrames(50, 0.01f);
        Assert.All(xs, x => Assert.True(x >= 0));
        Assert.Equal(0f, _obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_in_the_plane_returns_home_and_fades_out()
    {
        // A fixed seed makes the shake the same in each run, so the thresholds below hold
        // steadily.
        _world.Tweens.Random = new Random(7);
        _obj.Transform.LocalPosition = new Vector3(5, 5, 1);
        var offsets = new List<Vector3>();
        _obj.Transform.TweenShakePosition(1f, 20f, 10, 90, snapping: false, fadeOut: true)
            .EachStep(() => offsets.Add(_obj.Transform.LocalPosition - new Vector3(5, 5, 1)));
        _host.StepFrames(100, 0.01f);

        Assert.Equal(new Vector3(5, 5, 1), _obj.Transform.LocalPosition);
        // The small margin over 20 allows for float rounding. Z has to match exactly, as the shake
        // moves only in X and Y.
        Assert.All(offsets, o => Assert.True(o.Length() <= 20.001f && o.Z == 0));
        Assert.Contains(offsets.Take(30), o => o.Length() > 8);
        // With fade-out, a tenth of the time is left after 90 frames, so the offset may be at most
        // about a tenth of the strength: 2 of 20.
        Assert.All(offsets.Skip(90), o => Assert.True(o.Length() <= 2.01f));
        Assert.Contains(offsets, o => o.X != MathF.Round(o.X)); // no snapping to whole units
    }

    [Fact]
    public void An_endless_incremental_shake_keeps_shaking_around_home_until_stopped_with_completion()
    {
        var t = _obj.Transform.TweenShakePosition(0.5f, 20f, 10, 90, false, true).WithLoops(-1, LoopMode.Incremental);
        // At 2.3 seconds the tween is in its fifth loop of 0.5 seconds, away from a loop's end
        // where the offset would be zero.
        _host.StepFrames(23);
        Assert.True(t.IsPlaying);
        Assert.NotEqual(Vector3.Zero, _obj.Transform.LocalPosition);
        // A shake ends where it began, so incremental loops have no change to add up, and
        // completing even an endless one lands on home.
        t.Stop(complete: true);
        Assert.Equal(Vector3.Zero, _obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_rotation_tween_turns_the_short_way()
    {
        _obj.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        var zs = new List<float>();
        _obj.Transform.TweenRotation(new Vector3(0, 0, 20), 0.3f).WithEase(Ease.Linear).EachStep(() => zs.Add(_obj.Transform.EulerAngles.Z));
        _host.StepFrames(3);

        // From 350 to 20 the short way is 30 degrees forward, 10 per frame, through 360. Adding
        // 360 before the remainder brings negative angles into the same range, so 360 and 0
        // compare equal.
        Assert.Equal(new[] { 0f, 10f, 20f }, zs.Select(z => MathF.Round((z + 360) % 360, 2)));
    }

    [Fact]
    public void Colour_and_alpha_tweens_change_what_they_should_and_leave_the_rest()
    {
        var image = _obj.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.5f);
        image.TweenAlpha(1f, 0.2f);
        _host.StepFrames(2);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);

        image.TweenColor(Color.Green, 0.2f).WithEase(Ease.Linear);
        _host.Step();
        // Halfway from opaque red to green, red and green are both 0.5 and alpha stays 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0, 1), image.Color);

        var group = _obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.TweenAlpha(1, 0.5f).WithDelay(0.3f).WithEase(Ease.Linear);
        // Three frames use up the delay and the fourth gives 0.1 of the 0.5 seconds, hence 0.2.
        _host.StepFrames(4);
        Assert.Equal(0.2f, group.Alpha, 4);
    }

    [Fact]
    public void An_anchored_position_tween_moves_the_rectangle()
    {
        var rect = _obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(300, -200);
        rect.TweenAnchoredPosition(Vector2.Zero, 0.7f);
        _host.StepFrames(8);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void A_tween_bound_to_a_destroyed_object_dies_without_its_callback()
    {
        var done = false;
        var t = _obj.Transform.TweenScale(Vector3.Zero, 1f).WhenDone(() => done = true);
        _host.Step();
        _obj.Destroy();
        // Two seconds is twice the tween's length, so it would have completed by now had it
        // outlived its object.
        _host.StepFrames(20);
        Assert.Equal((false, false, false), (done, t.IsAlive, t.IsComplete));
    }

    [Fact]
    public void A_paused_game_stops_scaled_tweens_while_unscaled_ones_run_on()
    {
        float game = 0, ui = 0;
        _world.Tweens.Float(0, 1, 0.5f, v => game = v).WithEase(Ease.Linear);
        _world.Tweens.Float(0, 1, 0.5f, v => ui = v).WithEase(Ease.Linear).WithUnscaledTime();
        // A time scale of zero halts only tweens on game time. The unscaled one still gets 0.2 of
        // its 0.5 seconds, which is 0.4.
        _world.Clock.TimeScale = 0;
        _host.StepFrames(2);
        Assert.Equal((0f, 0.4f), (game, MathF.Round(ui, 4)));
    }

    [Fact]
    public void Callbacks_may_start_and_stop_tweens_and_a_throwing_one_is_reported()
    {
        var errors = new List<Exception>();
        _world.ErrorSink = errors.Add;
        var second = 0f;
        // Both callbacks belong to the same wait. The first one's exception goes to ErrorSink and
        // must not keep the second from starting its tween, which then has time to finish within
        // the three frames.
        _world.Tweens.Wait(0.1f).WhenDone(() => throw new InvalidOperationException("x"))
            .WhenDone(() => _world.Tweens.Float(0, 1, 0.1f, v => second = v));
        _host.StepFrames(3);
        Assert.Single(errors);
        Assert.Equal(1f, second);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void Bad_durations_and_loop_counts_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Tweens.Float(0, 1, -1, _ => { }));
        // Zero loops is refused, unlike -1, which means endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Tweens.Float(0, 1, 1, _ => { }).WithLoops(0));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_its_first_frame()
    {
        var v = 0f;
        var t = _world.Tweens.Float(0, 4, 0, x => v = x);
        // A duration of zero is valid, but the end value is set by the first step.
        _host.Step();
        Assert.Equal((4f, true), (v, t.IsComplete));
    }
}
