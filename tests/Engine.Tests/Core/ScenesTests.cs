/*
 * Checks loading scenes by name: Load swaps them at once, LoadAsync on a later frame, and objects
 * marked with KeepAcrossLoads stay through either. The constructor registers two scenes whose
 * builders make one root each, so the root names tell which scene is in. RootNames reads those
 * names and compares the two ways of listing roots on the way.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class ScenesTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;

    public ScenesTests()
    {
        _host = new HeadlessHost(_world);
        _world.Scenes.Register("Level", s => _ = new SceneObject(_world, "level-root"));
        _world.Scenes.Register("Menu", s => _ = new SceneObject(_world, "menu-root"));
    }

    public void Dispose() => _world.Dispose();

    // The copying form used by the frame walks must list the same roots (the list given is cleared first).
    private IEnumerable<string> RootNames()
    {
        var names = _world.Scenes.AllRoots().Select(r => r.Name).ToList();
        // The list is filled beforehand on purpose: if CopyRoots did not clear it, the names would
        // show up twice.
        var copy = new List<SceneObject>(_world.Scenes.AllRoots());
        _world.Scenes.CopyRoots(copy);
        Assert.Equal(names, copy.Select(r => r.Name));
        return names;
    }

    [Fact]
    public void An_asynchronous_load_finishes_on_a_later_frame_replacing_the_scene_but_not_kept_objects()
    {
        _world.Scenes.Load("Menu");
        var kept = new SceneObject(_world, "services");
        kept.KeepAcrossLoads();
        var loadedEvents = new List<string>();
        // Attached after Menu was loaded, so Level is the one event expected.
        _world.Scenes.SceneLoaded += s => loadedEvents.Add(s.Name);

        var op = _world.Scenes.LoadAsync("Level");
        // Asking for the load changes nothing yet: the old scene stays whole until a frame is
        // stepped.
        Assert.False(op.IsDone);
        Assert.Contains("menu-root", RootNames());

        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Level", op.Result!.Name);
        // The kept object is listed ahead of the new scene's root, and menu-root has gone.
        Assert.Equal(new[] { "services", "level-root" }, RootNames());
        Assert.Equal(new[] { "Level" }, loadedEvents);
        // Further frames must not finish the same load a second time.
        _host.StepFrames(3);
        Assert.Single(loadedEvents);
        Assert.False(kept.IsDestroying);
    }

    [Fact]
    public void A_load_destroys_the_old_scenes_objects_with_their_callbacks()
    {
        var journal = new List<string>();
        _world.Scenes.Load("Menu");
        var menuObject = new SceneObject(_world, "x");
        menuObject.AddComponent(new Probe { Journal = journal, Label = "m" });
        _world.Scenes.Load("Level");
        // No frame is stepped here: a direct load carries out the destruction, callbacks included,
        // before it returns.
        Assert.Contains("m.destroyed", journal);
        Assert.True(menuObject.IsDestroyed);
    }

    [Fact]
    public void A_child_of_a_kept_object_survives_with_it()
    {
        var root = new SceneObject(_world, "root");
        var child = new SceneObject(_world, "child", root.Transform);
        // The call is made on the child, but destroying a parent destroys its children, so the
        // root has to be spared as well.
        child.KeepAcrossLoads();
        _world.Scenes.Load("Level");
        Assert.False(child.IsDestroying);
        Assert.Same(_world.Scenes.KeptScene, child.Scene);
    }

    [Fact]
    public void A_routine_waiting_on_an_asynchronous_load_resumes_when_it_is_done()
    {
        var keeper = new SceneObject(_world, "keeper");
        // Without this the load would destroy the object, and the routine waiting for that load
        // would stop with it.
        keeper.KeepAcrossLoads();
        var probe = keeper.AddComponent(new Probe());
        var resumed = false;
        System.Collections.IEnumerator Body()
        {
            yield return _world.Scenes.LoadAsync("Level");
            resumed = true;
        }
        probe.StartRoutine(Body());
        _host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
    {
        // The exception must come from the call itself, not from a later frame or through the
        // returned operation.
        var e = Assert.Throws<ArgumentException>(() => _world.Scenes.LoadAsync("Nope"));
        Assert.Contains("Nope", e.Message);
    }
}
