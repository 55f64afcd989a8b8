/*
 * Checks how the helper fits panels to the screen's safe area, sets the canvas reference
 * resolution and announces screen changes. The helper's static members answer for the current
 * world, so a test makes a world current first, then adds canvases, changes the screen and steps a
 * frame for the change to be noticed. One helper watches the screen on behalf of the others, and
 * that role must pass on when its owner or its world goes away.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Utils;

// Each test makes its world inside the test method, where the world's thread is the test's.
public class SafeScreenHelperTests
{
    private static World Phone(int width = 1080, int height = 1920, bool mobile = false)
    {
        // Made current before anything else, because the static calls on the helper take no world
        // to work on.
        var world = new World().MakeCurrent();
        world.Log.EchoToStandardError = false;
        world.Screen.Resize(width, height);
        SafeScreenHelper.TreatAsMobile(world, mobile);
        return world;
    }

    /// <summary>A canvas with a scaler at <paramref name="reference"/>, a helper, and optionally a stretched panel.</summary>
    private static (SafeScreenHelper Helper, CanvasScaler Scaler, RectTransform? Panel) Screen(World world, Vector2 reference, bool withPanel = true)
    {
        var root = new SceneObject(world, "screen");
        var scaler = root.AddComponent<CanvasScaler>();
        // Set before the helper is added, since the helper replaces the value as soon as it is
        // created.
        scaler.ReferenceResolution = reference;
        var helper = root.AddComponent<SafeScreenHelper>();
        RectTransform? panel = null;
        if (withPanel)
        {
            panel = new SceneObject(world, "safe", root.Transform).AddComponent<RectTransform>().Stretch();
            // Assigned only after the helper exists, so fitting the panel has to wait for the
            // first frame.
            helper.SafeAreaTransform = panel;
        }
        return (helper, scaler, panel);
    }

    private static void AssertAnchors(RectTransform panel, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(minX, panel.AnchorMin.X, 4);
        Assert.Equal(minY, panel.AnchorMin.Y, 4);
        Assert.Equal(maxX, panel.AnchorMax.X, 4);
        Assert.Equal(maxY, panel.AnchorMax.Y, 4);
    }

    [Fact]
    public void A_panel_is_anchored_to_the_safe_area_on_its_first_frame()
    {
        using var world = Phone();
        world.Screen.SafeArea = new Rect(0, 100, 1080, 1720);
        var (_, _, panel) = Screen(world, new Vector2(1080, 1920));
        // Still stretched over the whole canvas: nothing is fitted before a step.
        AssertAnchors(panel!, 0, 0, 1, 1);

        world.Step(0.016f);

        // Anchors are fractions of the screen: the area starts at 100 and ends at 100 + 1720 =
        // 1820 of 1920.
        AssertAnchors(panel!, 0, 100f / 1920, 1, 1820f / 1920);
        Assert.Equal(1720, SafeScreenHelper.SafeAreaSize().Y, 2);
    }

    [Fact]
    public void Every_canvas_gets_the_wanted_reference_resolution_when_created_and_when_it_changes()
    {
        using var world = Phone();
        var (_, first, _) = Screen(world, new Vector2(1920, 1080));
        // The 1920 by 1080 passed in is already replaced, without a step. Other tests count on
        // 1080 by 1920 as well, so the 720 by 1280 set below must not carry over into another
        // world.
        Assert.Equal(new Vector2(1080, 1920), first.ReferenceResolution);

        SafeScreenHelper.SetAllReferenceResolutions(new Vector2(720, 1280));
        var (_, second, _) = Screen(world, new Vector2(1920, 1080));

        Assert.Equal(new Vector2(720, 1280), first.ReferenceResolution);
        Assert.Equal(new Vector2(720, 1280), second.ReferenceResolution);
        Assert.Equal(new Vector2(720, 1280), SafeScreenHelper.GetReferenceResolution());
        // A zero size is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => SafeScreenHelper.SetAllReferenceResolutions(Vector2.Zero));
    }

    [Fact]
    public void On_a_phone_the_first_helper_refits_every_panel_when_the_safe_area_changes_and_the_next_takes_over_when_it_goes()
    {
        using var world = Phone(mobile: true);
        var (first, _, firstPanel) = Screen(world, new Vector2(1080, 1920));
        var (_, _, secondPanel) = Screen(world, new Vector2(1080, 1920));
        // Gives the watching helper a first size to compare later ones with.
        world.Step(0.016f);

        world.Screen.SafeArea = new Rect(0, 0, 1080, 1800);
        world.Step(0.016f);
        // 1800 / 1920 = 0.9375. The second panel follows too, although only the first helper
        // watches.
        AssertAnchors(firstPanel!, 0, 0, 1, 0.9375f);
        AssertAnchors(secondPanel!, 0, 0, 1, 0.9375f);

        first.Owner.Destroy();
        // Lets the destruction take effect and the second helper take over before the area changes
        // again.
        world.Step(0.016f);
        world.Screen.SafeArea = new Rect(0, 120, 1080, 1800);
        world.Step(0.016f);
        // Only the size is watched: a safe area that moved without changing size is not refitted.
        AssertAnchors(secondPanel!, 0, 0, 1, 0.9375f);
        world.Screen.SafeArea = new Rect(0, 120, 1080, 1680);
        world.Step(0.016f);
        // The height changed this time, so the new offset is picked up as well: 120 / 1920 =
        // 0.0625, and the top stays at (120 + 1680) / 1920 = 0.9375.
        AssertAnchors(secondPanel!, 0, 0.0625f, 1, 0.9375f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Landscape_is_reported_only_from_the_first_change_seen_and_each_change_is_announced(bool mobile)
    {
        using var world = Phone(1920, 1080, mobile);
        Screen(world, new Vector2(1080, 1920));
        var announced = new List<string>();
        SafeScreenHelper.onOrientationChange += () => announced.Add("orientation");
        SafeScreenHelper.onResolutionChange += () => announced.Add("resolution");
        world.Step(0.016f);
        // The screen is 1920 by 1080 and thus wide already, but the first frame only records it:
        // the flag stays false and nothing is announced.
        Assert.False(SafeScreenHelper.isLandscape);

        world.Screen.Resize(1080, 1920);
        world.Step(0.016f);
        world.Screen.Resize(2400, 1080);
        world.Step(0.016f);
        // A further frame without a change must not announce anything again.
        world.Step(0.016f);

        Assert.True(SafeScreenHelper.isLandscape);
        // The same two changes raise the orientation event on a phone and the resolution event
        // elsewhere, never both.
        Assert.Equal(mobile ? ["orientation", "orientation"] : ["resolution", "resolution"], announced);
    }

    [Fact]
    public void Without_a_panel_the_safe_area_size_is_the_canvas_size_and_without_a_helper_there_is_no_canvas_to_measure()
    {
        using var world = Phone(540, 960);
        Assert.Throws<InvalidOperationException>(() => SafeScreenHelper.CanvasSize());
        Screen(world, new Vector2(1080, 1920), withPanel: false);

        // Canvas units of the reference resolution, not screen pixels.
        Assert.Equal(new Vector2(1080, 1920), SafeScreenHelper.CanvasSize());
        Assert.Equal(SafeScreenHelper.CanvasSize(), SafeScreenHelper.SafeAreaSize());
    }

    [Fact]
    public void Helpers_left_in_a_disposed_world_do_not_keep_the_watch_from_a_new_one()
    {
        using (var old = Phone())
        {
            Screen(old, new Vector2(1080, 1920));
        }
        // The old world was disposed with its helper still in it. If that helper kept the watching
        // role, the resize below would go unnoticed and the count would stay 0.
        using var world = Phone(1080, 1920);
        Screen(world, new Vector2(1080, 1920));
        var resized = 0;
        SafeScreenHelper.onResolutionChange += () => resized++;
        world.Step(0.016f);

        world.Screen.Resize(1920, 1080);
        world.Step(0.016f);

        Assert.Equal(1, resized);
    }
}
