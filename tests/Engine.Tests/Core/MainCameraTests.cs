/*
 * Checks which camera Camera.MainOf names for a world. A camera counts while its object is active
 * in the hierarchy, its component is enabled and it is not being destroyed. Among those, one
 * marked main beats the others, and scene order decides the rest. Nearly all checks run without
 * stepping a frame, so the answer has to follow a change at once.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class MainCameraTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    private Camera Add(string name, Transform? parent = null, bool main = true)
    {
        var camera = new SceneObject(_world, name, parent).AddComponent<Camera>();
        camera.IsMain = main;
        return camera;
    }

    [Fact]
    public void The_main_camera_is_the_live_one_and_follows_switching_off_disabling_and_destroying_at_once()
    {
        Assert.Null(Camera.MainOf(_world));
        var holder = new SceneObject(_world, "holder");
        var a = Add("a", holder.Transform);
        var b = Add("b");
        // With b disabled, a is the one live camera, although both are marked main.
        b.Enabled = false;

        Assert.Same(a, Camera.MainOf(_world));
        holder.SetActive(false);
        Assert.Null(Camera.MainOf(_world));
        b.Enabled = true;
        Assert.Same(b, Camera.MainOf(_world));
        b.Owner.Destroy();
        Assert.Null(Camera.MainOf(_world));
        holder.SetActive(true);
        Assert.Same(a, Camera.MainOf(_world));
        // The step carries out the deferred destruction of b, which must not disturb the answer.
        _world.Step(0.016f);
        Assert.Same(a, Camera.MainOf(_world));
    }

    [Fact]
    public void Among_several_live_cameras_the_first_marked_main_in_scene_order_wins_else_the_first()
    {
        // The root made first comes first in the scene, whenever its camera was made.
        var earlierRoot = new SceneObject(_world, "earlier root");
        var madeFirst = Add("made first", main: false);
        var madeSecond = Add("made second", earlierRoot.Transform, main: false);

        Assert.Same(madeSecond, Camera.MainOf(_world));
        // The mark outranks scene order: this camera's root comes second, yet it now wins.
        madeFirst.IsMain = true;
        Assert.Same(madeFirst, Camera.MainOf(_world));
    }

    [Fact]
    public void Cameras_of_an_unloaded_scene_are_gone_with_it()
    {
        // The camera is made while the scene is being loaded, so it belongs to that scene and
        // leaves with it.
        _world.Scenes.Register("one", _ => Add("one"));
        _world.Scenes.Register("two", _ => { });
        _world.Scenes.Load("one");
        Assert.Equal("one", Camera.MainOf(_world)!.Owner.Name);

        _world.Scenes.Load("two");

        Assert.Null(Camera.MainOf(_world));
    }
}
