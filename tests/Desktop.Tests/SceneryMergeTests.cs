/*
 * Checks which props SceneryMerge keeps in its baked set, which it leaves to be drawn alone, and
 * on which frames it bakes again. Tests build props under one root and call Frame, which gathers
 * the render list, updates the merge and verifies its lists before telling whether it was remade.
 * A merged prop that changes must leave the merge in the same frame, while props joining may have
 * to wait up to SettleFrames. World, list, merge and remake counter belong to one test instance,
 * and frames have to run in order because the merge remembers earlier ones.
 */
using System.Numerics;
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class SceneryMergeTests : IDisposable
{
    private readonly World _world = new();
    private readonly RenderList _list = new();
    private readonly SceneryMerge _merge = new();
    private readonly Transform _root;
    /// <summary>
    /// Counts the remakes seen by Frame; tests set it back to 0 after the first bake to count only
    /// what follows.
    /// </summary>
    private int _remakes;

    public SceneryMergeTests()
    {
        new HeadlessHost(_world);
        _root = new SceneObject(_world, "Scenery").Transform;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The defaults give a fixed prop at the origin under the shared root, which can be merged if
    /// its kind allows it.
    /// </summary>
    private PropView Prop(string kind, bool fixedProp = true, Vector3? at = null, Transform? parent = null)
    {
        var o = new SceneObject(_world, kind, parent ?? _root);
        o.Transform.Position = at ?? Vector3.Zero;
        var p = o.AddComponent<PropView>();
        p.Kind = kind;
        p.Fixed = fixedProp;
        return p;
    }

    /// <summary>
    /// Stands for the renderer's answer on whether a kind can be baked; a prop of a refused kind
    /// must end up in Alone.
    /// </summary>
    private static bool Mergeable(string kind) => kind != "unknown" && kind != "huge";

    /// <summary>One drawn frame: whether the merge was remade, after checking that nothing it shows is stale.</summary>
    private bool Frame()
    {
        _list.Gather(_world);
        var remade = _merge.Update(_list.Props, Mergeable);
        if (remade) _remakes++;
        // Disabled or hidden props must be in neither list. Sorting by hash code only makes the
        // comparison below independent of order; a prop drawn twice or left out still makes the
        // lists differ.
        var visible = _list.Props.Where(p => p.IsActiveAndEnabled).ToList();
        // Every visible prop is drawn exactly once, and every merged one as it is now.
        Assert.Equal(visible.OrderBy(p => p.GetHashCode()), _merge.Members.Concat(_merge.Alone).OrderBy(p => p.GetHashCode()));
        // Baked runs parallel to Members: entry i is the state that prop had when it was baked.
        // Comparing it with the state now catches any change the merge has overlooked.
        for (var i = 0; i < _merge.Members.Count; i++) Assert.Equal(PropState.Of(_merge.Members[i]), _merge.Baked[i]);
        return remade;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    [Fact]
    public void Fixed_opaque_props_of_known_kinds_are_merged_once_and_the_rest_drawn_alone_in_scene_order()
    {
        var tree = Prop("pine");
        var moving = Prop("barrel", fixedProp: false);
        var glass = Prop("rock");
        glass.Tint = new Color(1, 1, 1, 0.5f);
        var lost = Prop("unknown");
        var car = Prop("car");
        var off = Prop("grave");
        off.Enabled = false;
        var hidden = Prop("grave");
        hidden.Owner.SetActive(false);

        Assert.True(Frame());
        Assert.Equal([tree, car], _merge.Members);
        Assert.Equal([moving, glass, lost], _merge.Alone);
        // Frames in which nothing changes must reuse the bake.
        for (var i = 0; i < 5; i++) Assert.False(Frame());
        Assert.Equal(1, _remakes);
    }

    /// <summary>
    /// The flag says whether the prop is still visible after the change and so must turn up in
    /// Alone. The last three changes take it out of the picture altogether.
    /// </summary>
    public static TheoryData<string, Action<PropView, Transform>, bool> Changes => new()
    {
        { "moved", (p, _) => p.Transform.Position += new Vector3(0.5f, 0, 0), true },
        { "turned", (p, _) => p.Transform.LocalEulerAngles = new Vector3(0, 30, 0), true },
        { "rescaled", (p, _) => p.Transform.LocalScale = new Vector3(1.5f), true },
        { "its parent moved", (_, root) => root.Position = new Vector3(0, 0, 2), true },
        { "re-tinted", (p, _) => p.Tint = new Color(1, 0.5f, 0.5f), true },
        { "made see-through", (p, _) => p.Tint = new Color(1, 1, 1, 0.5f), true },
        { "given another kind", (p, _) => p.Kind = "rock", true },
        { "given an unknown kind", (p, _) => p.Kind = "unknown", true },
        { "no longer fixed", (p, _) => p.Fixed = false, true },
        { "disabled", (p, _) => p.Enabled = false, false },
        { "hidden", (p, _) => p.Owner.SetActive(false), false },
        { "destroyed", (p, _) => p.Owner.Destroy(), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_prop_that_changes_is_taken_out_of_the_merge_in_the_same_frame(string change, Action<PropView, Transform> apply, bool stillDrawn)
    {
        var a = Prop("pine", at: new Vector3(-3, 0, 5));
        var b = Prop("car", at: new Vector3(3, 0, 5));
        Assert.True(Frame());
        // Lets the waiting period after the first bake run out, so the change meets a merge that
        // has come to rest.
        Frames(SceneryMerge.SettleFrames);

        apply(b, _root);
        Assert.True(Frame(), change);
        Assert.DoesNotContain(b, _merge.Members);
        Assert.Equal(stillDrawn, _merge.Alone.Contains(b));
        // A parent's move changes its children too: nothing baked is kept where it no longer stands.
        Assert.Equal(change == "its parent moved" ? [] : [a], _merge.Members);
    }

    [Fact]
    public void A_prop_that_keeps_moving_is_drawn_alone_without_remakes_and_rejoins_once_it_has_kept_still()
    {
        var still = Prop("pine");
        var mover = Prop("barrel");
        Frame();
        _remakes = 0;
        // Counting from 1 makes the first position differ from the baked origin. That move takes
        // the prop out with one remake; the other 99 touch a prop already drawn alone and must
        // cost none.
        for (var i = 1; i <= 100; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            Frame();
            Assert.Equal([still], _merge.Members);
        }
        Assert.Equal(1, _remakes);

        // One frame short of the settling time the prop is still alone; the next still frame
        // brings it back. Any movement in between would start the count again.
        Frames(SceneryMerge.SettleFrames - 1);
        Assert.Equal(1, _remakes);
        Assert.Equal([mover], _merge.Alone);
        Assert.True(Frame());
        Assert.Contains(mover, _merge.Members);
        Assert.Empty(_merge.Alone);
        Assert.Equal(0, _merge.Watched);
    }

    [Fact]
    public void Props_added_one_a_frame_are_drawn_alone_until_the_merge_is_due_again()
    {
        Prop("ground");
        Assert.True(Frame());
        _remakes = 0;
        var added = new List<PropView>();
        for (var i = 0; i < 120; i++)
        {
            added.Add(Prop("pine", at: new Vector3(i, 0, 0)));
            Frame();
        }
        // One remake per settling period, not one per frame.
        Assert.InRange(_remakes, 3, 120 / SceneryMerge.SettleFrames + 1);
        // By now the last pine has stood still long enough and the merge is due again, so all 120
        // pines have joined the ground.
        Frames(2 * SceneryMerge.SettleFrames);
        Assert.Empty(_merge.Alone);
        Assert.Equal(121, _merge.Members.Count);
    }

    [Fact]
    public void A_new_prop_joins_at_once_when_the_merge_has_not_been_remade_lately()
    {
        Prop("ground");
        Frame();
        // No remake happens in these frames, so the lamp need not wait, unlike the pines added one
        // a frame.
        Frames(SceneryMerge.SettleFrames);
        var late = Prop("lamp");
        Assert.True(Frame());
        Assert.Contains(late, _merge.Members);
    }

    [Fact]
    public void Props_of_a_scene_that_is_gone_are_let_go()
    {
        var props = Enumerable.Range(0, 5).Select(i => Prop("pine", at: new Vector3(i, 0, 0))).ToList();
        Prop("ground");
        Frame();
        // Moving the five pines takes them out of the merge and puts them on the watch list, while
        // the ground stays merged. Destroying the root must then clear both: the lost ground
        // forces the remake, and no pine may stay referenced.
        foreach (var p in props) p.Transform.Position += Vector3.UnitY;
        Frame();
        Assert.Equal(5, _merge.Watched);
        _root.Owner.Destroy();
        Assert.True(Frame());
        Assert.Empty(_merge.Members);
        Assert.Empty(_merge.Alone);
        Assert.Equal(0, _merge.Watched);
    }
}
