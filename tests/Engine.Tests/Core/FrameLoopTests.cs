/*
 * Pins what happens in a frame of a World and in which order: posted callbacks, start, update,
 * late update and, last, the deferred destruction. Other tests cover activation, lookup, templates
 * and the clock. A test builds objects in its own world, steps frames by hand through the
 * HeadlessHost and usually reads the result from _journal, which the Probe components made by
 * AddProbe write to. State that must change at once is checked before any step.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly List<string> _journal = new();

    public FrameLoopTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Puts the probe on the given object, or on a new root named after the label. Journal and
    /// Label are set before AddComponent, because OnCreate runs inside that call and already writes
    /// with them.
    /// </summary>
    private Probe AddProbe(string label, SceneObject? on = null)
    {
        var o = on ?? new SceneObject(_world, label);
        var p = new Probe { Journal = _journal, Label = label };
        return o.AddComponent(p);
    }

    [Fact]
    public void A_callback_posted_during_a_frame_runs_in_the_next_frames_drain()
    {
        var ran = 0;
        AddProbe("a").OnUpdateDo = _ =>
        {
            // FrameCount is 1 during the first step, so the callback is posted once, from within
            // that frame's update, and must still be waiting when the step ends.
            if (_world.Clock.FrameCount == 1) SynchronizationContext.Current!.Post(_ => ran++, null);
        };
        _host.Step();
        Assert.Equal(0, ran);
        _host.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_callback_that_reposts_itself_runs_once_per_frame()
    {
        var runs = 0;
        // The repost must wait for the next frame's drain. A drain that ran until the queue was
        // empty would never return here.
        void Poll(object? _) { runs++; _world.Queue.Post(Poll, null); }
        _world.Queue.Post(Poll, null);
        _host.StepFrames(3);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void Create_runs_at_once_and_start_runs_before_the_first_update_then_late()
    {
        AddProbe("a");
        // No frame has been stepped yet, so the create entry can come only from AddComponent
        // itself.
        Assert.Equal(new[] { "a.create" }, _journal);
        _host.Step();
        Assert.Equal(new[] { "a.create", "a.start", "a.update", "a.late" }, _journal);
    }

    [Fact]
    public void A_component_made_during_update_starts_in_the_next_frame_before_its_update()
    {
        Probe? child = null;
        AddProbe("a").OnUpdateDo = p =>
        {
            // The null check makes b once, in the first frame; otherwise another b would be added
            // in each update.
            if (child == null) child = AddProbe("b");
        };
        _host.Step();
        Assert.DoesNotContain("b.update", _journal);
        _host.Step();
        Assert.True(_journal.IndexOf("b.start") < _journal.IndexOf("b.update"));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        var victim = AddProbe("v");
        AddProbe("k").OnUpdateDo = _ =>
        {
            // Frame 1 passes undisturbed, so v has started and updated normally before it is
            // destroyed in the middle of frame 2.
            if (_world.Clock.FrameCount == 2) victim.Owner.Destroy();
        };
        _host.Step();
        _host.Step();
        Assert.True(victim.IsDestroying);
        // The rest of the frame still ran; the destroy callback came last.
        Assert.Equal("v.destroyed", _journal[^1]);
        Assert.True(victim.IsDestroyed && victim.Owner.IsDestroyed);
        // The search may still find k's probe, which is fine. The expression gives null unless the
        // probe found is labelled v.
        Assert.Null(_world.FindFirst<Probe>(includeInactive: true) is { Label: "v" } ? victim : null);
        _journal.Clear();
        _host.Step();
        Assert.DoesNotContain("v.update", _journal);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_unlinks_them()
    {
        var parent = new SceneObject(_world, "parent");
        var child = new SceneObject(_world, "child", parent.Transform);
        AddProbe("c", child);
        parent.Destroy();
        // The child is marked together with its parent, before any frame, while its destroy
        // callback waits for the step. Marked that early, it never gets an update.
        Assert.True(child.IsDestroying);
        _host.Step();
        Assert.Contains("c.destroyed", _journal);
        Assert.DoesNotContain("c.update", _journal);
        Assert.Empty(_world.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void An_inactive_object_gets_no_callbacks_until_it_is_active()
    {
        var o = new SceneObject(_world, "o");
        o.SetActive(false);
        AddProbe("a", o);
        _host.Step();
        // Creation does not wait for the object to be active; start and the updates do.
        Assert.Equal(new[] { "a.create" }, _journal);
        o.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "a.create", "a.start", "a.update", "a.late" }, _journal);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_switch_reparenting_and_destruction_at_once()
    {
        var root = new SceneObject(_world, "root");
        var mid = new SceneObject(_world, "mid", root.Transform);
        var leaf = new SceneObject(_world, "leaf", mid.Transform);
        var other = new SceneObject(_world, "other");
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        other.SetActive(false);
        // The leaf's own switch is not touched here. It goes off because its new parent is off,
        // and comes back once it is moved under an active one.
        leaf.Transform.SetParent(other.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(mid.ActiveInHierarchy);
        leaf.Transform.SetParent(mid.Transform);
        Assert.True(leaf.ActiveInHierarchy);

        mid.Destroy();
        // A destroyed parent counts as inactive right away. No frame is stepped in this test, so
        // none of these answers may depend on one.
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void An_error_in_one_callback_is_reported_and_the_frame_goes_on()
    {
        var errors = new List<Exception>();
        // Collects the errors in a list, so that the exception thrown by the bad probe can be
        // counted.
        _world.ErrorSink = errors.Add;
        AddProbe("bad").OnUpdateDo = _ => throw new InvalidOperationException("boom");
        AddProbe("good");
        _host.Step();
        Assert.Single(errors);
        Assert.Contains("good.update", _journal);
    }

    [Fact]
    public void Find_first_searches_loaded_scenes_and_skips_inactive_objects_unless_asked()
    {
        var hidden = new SceneObject(_world, "hidden");
        hidden.SetActive(false);
        var p = AddProbe("h", hidden);
        Assert.Null(_world.FindFirst<Probe>());
        Assert.Same(p, _world.FindFirst<Probe>(includeInactive: true));
        // The second half looks for a probe below an active root. The hidden one, made earlier,
        // must still be passed over.
        var nested = new SceneObject(_world, "leaf", new SceneObject(_world, "root").Transform);
        var q = AddProbe("n", nested);
        Assert.Same(q, _world.FindFirst<Probe>());
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time()
    {
        // The builder runs anew for each Instantiate and makes its root without a parent;
        // Instantiate then has to place that root under the given transform.
        var template = new Template("zombie", w =>
        {
            var root = new SceneObject(w, "zombie");
            _ = new SceneObject(w, "plate", root.Transform);
            return root;
        });
        var parent = new SceneObject(_world, "ways");
        var a = _world.Instantiate(template, parent.Transform);
        var b = _world.Instantiate(template, parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(a.Transform.Find("plate"));
    }

    [Fact]
    public void An_overlong_frame_is_capped()
    {
        // Five seconds are cut to the clock's maximum, so a long stall cannot reach the components
        // as one huge time step.
        _host.Step(5f);
        Assert.Equal(FrameClock.DefaultMaxDeltaSeconds, _world.Clock.DeltaTime);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_scaled_time_but_not_unscaled_time()
    {
        _world.Clock.TimeScale = 0;
        _host.Step(0.05f);
        // Scaled time is the frame time multiplied by zero, while the unscaled value keeps the
        // full 0.05 s.
        Assert.Equal(0, _world.Clock.DeltaTime);
        Assert.Equal(0.05f, _world.Clock.UnscaledDeltaTime);
    }
}
