/*
 * Checks which components RenderList.Gather collects for drawing the world, using one scene that
 * holds a visible object of some kinds and a differently excluded one of others.
 */
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class RenderListTests
{
    [Fact]
    public void The_world_pass_takes_active_world_objects_and_leaves_screen_ui_and_hidden_ones_out()
    {
        using var world = new World();
        new HeadlessHost(world);
        var shown = new SceneObject(world, "shown").AddComponent<WorldText>();
        var hiddenParent = new SceneObject(world, "hidden");
        new SceneObject(world, "child", hiddenParent.Transform).AddComponent<WorldText>();
        // Only the parent is switched off; its child's text must disappear with it.
        hiddenParent.SetActive(false);
        new SceneObject(world, "off").AddComponent<SpriteRenderer>().Enabled = false;
        var canvas = new SceneObject(world, "ui");
        canvas.AddComponent<Canvas>();
        new SceneObject(world, "confetti", canvas.Transform).AddComponent<ParticleSystem>();
        var figure = new SceneObject(world, "zombie");
        figure.AddComponent<FigureView>();
        // A sprite below a figure is still a world object, unlike the particles below the canvas,
        // which belong to the screen.
        var plate = new SceneObject(world, "plate", figure.Transform).AddComponent<SpriteRenderer>();
        var doomed = new SceneObject(world, "doomed").AddComponent<PropView>();
        // No frame is stepped after this, so a destroyed object must be left out at once.
        doomed.Owner.Destroy();

        var list = new RenderList();
        list.Gather(world);

        Assert.Equal([shown], list.Texts);
        Assert.Equal([plate], list.Sprites);
        Assert.Single(list.Figures);
        Assert.Empty(list.Particles);
        Assert.Empty(list.Props);
    }
}
