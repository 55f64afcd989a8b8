/*
 * Checks the order of the UI layers by drawing one world twice, once for the pass under the world
 * text and once for the pass over it. Each pass sends its output to a target that only counts
 * calls, so the test sees which kind of drawing lands in which layer without a graphics device.
 */
using System.Numerics;
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class UiLayerTests
{
    /// <summary>Counts what the UI pass sends out.</summary>
    private sealed class CountingTarget : IUiTarget
    {
        public int Sprites, Texts, Particles;
        /// <summary>
        /// A made-up width of half the size per character, so layout needs no font: four characters
        /// at size 20 measure 40.
        /// </summary>
        public float Measure(string text, float size) => text.Length * size / 2;
        public float Spacing(float size) => 0;
        public void Sprite(Sprite? sprite, Vector2 size, float borderScale, bool sliced, QuadFrame frame, Color colour) => Sprites++;
        public void Text(string text, Vector2 at, float size, Color fill, Color outline, float outlineWidth) => Texts++;
        public void Particle(Sprite? sprite, QuadFrame frame, Color colour) => Particles++;
        public void Flush() { }
    }

    [Fact]
    public void A_kills_coins_are_drawn_in_the_pass_under_the_name_plates_and_the_counter_over_them()
    {
        using var world = new World(new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc))).MakeCurrent();
        var host = new HeadlessHost(world);
        world.Screen.Resize(540, 960);
        BuiltInSprites.RegisterAll(world);
        var screens = Screens.Build(world);
        var models = new SceneObject(world, "models").AddComponent<PlayerModelService>();
        models.Init(new SceneObject(world, "configs").AddComponent<RemoteConfigsService>());
        screens.Coins.Show(models);
        screens.Coins.CollectCoins(new Vector3(0.4f, 0.5f, 8), 7);
        host.Step();

        // Each pass gets a fresh target, so the counts cannot mix. All 7 coins must be in the
        // first pass and none in the second, or they would be drawn twice.
        var under = new CountingTarget();
        new UiRenderer(under).Draw(world, underWorldText: true);
        var over = new CountingTarget();
        new UiRenderer(over).Draw(world);
        Assert.Equal((7, 0, 0), (under.Particles, under.Sprites, under.Texts));
        Assert.Equal(0, over.Particles);
        Assert.True(over.Sprites > 0 && over.Texts > 0, "the counter itself is drawn over the plates");
    }
}
