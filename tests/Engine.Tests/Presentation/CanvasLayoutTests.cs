/*
 * Checks how a canvas scales its reference resolution to the screen and how rectangles inside it
 * get their place. The expected numbers rest on the fixture's canvas, with a 1080 by 1920
 * reference matched on width, on a 540 by 960 screen: a scale of 0.5. Canvas space has its origin
 * in the middle and Y pointing up, and a Rect is given as its lower left corner and its size.
 * Layout is read straight after a change, without stepping a frame.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

public sealed class CanvasLayoutTests : UiFixture
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    // Half way between fitting width (x1) and height (x0.5) on the log scale: sqrt(0.5).
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void The_scale_factor_blends_width_and_height_fits_on_a_log_scale(int w, int h, float match, float expected)
    {
        var scaler = Canvas.Scaler!;
        scaler.MatchWidthOrHeight = match;
        // For 1080 by 960, width alone gives 1080 / 1080 = 1 and height alone gives 960 / 1920 =
        // 0.5.
        Assert.Equal(expected, scaler.ScaleFactorFor(w, h), 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(1200, 500)]
    [InlineData(400, 900)]
    [InlineData(200, 200)]
    [InlineData(3000, 100)]
    public void An_expanding_canvas_keeps_the_whole_reference_resolution_on_any_screen(int w, int h)
    {
        var scaler = Canvas.Scaler!;
        // Expanding overrides this weight; the last assertion reads back 0 or 1 in its place.
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.Expand = true;
        World.Screen.Resize(w, h);
        // At 900 by 700 the height is the tighter fit: the scale is 700 / 1920, about 0.365, so
        // the canvas is about 2469 by 1920.
        var size = scaler.CanvasSizeFor(w, h);
        Assert.True(size.X >= scaler.ReferenceResolution.X - 0.01f && size.Y >= scaler.ReferenceResolution.Y - 0.01f, $"{size} on {w}x{h}");
        // One side is the reference's: the canvas grows along the spare side only.
        Assert.True(MathF.Abs(size.X - scaler.ReferenceResolution.X) < 0.01f || MathF.Abs(size.Y - scaler.ReferenceResolution.Y) < 0.01f);
        // Readers of the weight (the coin flight) see the one in use.
        Assert.Equal((float)w / h > 1080f / 1920f ? 1f : 0f, scaler.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(540, 960, 1f, 1f, 540f, 960f)]
    [InlineData(1080, 1920, 1f, 1f, 540f, 960f)]
    [InlineData(540, 960, 0f, 0f, -540f, -960f)]
    // A wide window matched on width keeps 1080 units across and shows fewer units of height.
    [InlineData(1920, 1080, 1f, 1f, 540f, 303.75f)]
    public void Viewport_points_map_to_canvas_points_around_the_canvas_middle(int w, int h, float vx, float vy, float cx, float cy)
    {
        World.Screen.Resize(w, h);
        // The offset from the viewport's middle times the canvas size. For 1920 by 1080 the scale
        // is 1920 / 1080, so the height is 1080 / 1.778 = 607.5 units and the top edge lies at
        // 303.75.
        var p = Canvas.ViewportToCanvasPoint(new Vector2(vx, vy));
        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
    }

    [Fact]
    public void Screen_pixels_and_canvas_points_convert_both_ways()
    {
        Assert.Equal(new Vector2(-540, -960), Canvas.ScreenToCanvasPoint(Vector2.Zero));
        Assert.Equal(Vector2.Zero, Canvas.ScreenToCanvasPoint(new Vector2(270, 480)));
        // The equal numbers are a coincidence of this screen: 540 * 0.5 + 270 = 540 and 960 * 0.5
        // + 480 = 960, the top right pixel corner.
        Assert.Equal(new Vector2(540, 960), Canvas.CanvasToScreenPoint(new Vector2(540, 960)));
    }

    [Fact]
    public void A_match_weight_outside_zero_to_one_is_clamped_and_a_bad_reference_is_refused()
    {
        var scaler = Canvas.Scaler!;
        scaler.MatchWidthOrHeight = 3;
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        scaler.MatchWidthOrHeight = float.NaN;
        // NaN would pass through an ordinary clamp and spoil the layout computed from it, so it
        // becomes 0.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        // The scale divides by the reference size, so a zero side has no usable result.
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ReferenceResolution = new Vector2(0, 1920));
    }

    [Fact]
    public void The_root_canvas_covers_the_screen_and_follows_a_resize()
    {
        Assert.Equal(new Rect(-540, -960, 1080, 1920), Canvas.RectTransform.Rect);
        World.Screen.Resize(1080, 960);
        // Matched on width, 1080 pixels give a scale of 1, so the canvas takes the screen's own
        // 1080 by 960.
        Assert.Equal(new Rect(-540, -480, 1080, 960), Canvas.RectTransform.Rect);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_nested_rectangles_in_canvas_space()
    {
        // A bottom bar stretched across the canvas, 300 high, inset 20 left and right.
        var bar = new SceneObject(World, "bar", Canvas.Transform).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-40, 300);
        // On a stretched axis the size is added to the anchored span: 1080 - 40 = 1040, centred by
        // the pivot. The pivot at the bottom makes the 300 grow upwards from -960.
        Assert.Equal(new Rect(-520, -960, 1040, 300), bar.Rect);

        // A key in the bar's top right corner, pivot at its own top right, moved 10 left.
        var key = new SceneObject(World, "key", bar.Transform).AddComponent<RectTransform>();
        key.Place(new Vector2(1, 1), new Vector2(100, 120), new Vector2(-10, 0), pivot: new Vector2(1, 1));
        // The bar's top right corner is (520, -660). Moving 10 left puts the key's own top right
        // at (510, -660), and taking off 100 by 120 gives the lower left corner.
        Assert.Equal(new Rect(410, -780, 100, 120), key.Rect);

        // Stretched with insets inside the key.
        var icon = new SceneObject(World, "icon", key.Transform).AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        // The insets run left, bottom, right, top: the width is 100 - 10 - 30 = 60 and the height
        // 120 - 20 - 40 = 60.
        Assert.Equal(new Rect(420, -760, 60, 60), icon.Rect);
    }

    [Fact]
    public void The_transforms_scale_rotation_and_offset_act_about_the_pivot_in_what_is_drawn()
    {
        var box = Box("box", new Vector2(100, 0), new Vector2(200, 100)).GetComponent<RectTransform>()!;
        box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // At half scale the box reaches from x 50 to 150 around its pivot at 100.
        Assert.True(box.ContainsCanvasPoint(new Vector2(140, 0)));
        Assert.False(box.ContainsCanvasPoint(new Vector2(160, 0)));
        Assert.Equal(new Rect(0, -50, 200, 100), box.Rect); // layout ignores scale

        box.Transform.LocalScale = Vector3.One;
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn swaps the extents to x 50 to 150 and y -100 to 100, so (190, 0), inside
        // before, now misses.
        Assert.True(box.ContainsCanvasPoint(new Vector2(100, 90)));
        Assert.False(box.ContainsCanvasPoint(new Vector2(190, 0)));

        box.Transform.LocalRotation = Quaternion.Identity;
        box.Transform.LocalPosition = new Vector3(30, 0, 0);
        // Unlike scale, the local position does move the layout rectangle.
        Assert.Equal(new Rect(30, -50, 200, 100), box.Rect);
    }

    [Fact]
    public void An_image_that_keeps_its_aspect_is_fitted_inside_its_rectangle()
    {
        var image = Box("img", Vector2.Zero, new Vector2(200, 100)).AddComponent<Image>();
        image.Sprite = Sprite.Solid("s", 10, 20, Color.White);
        image.PreserveAspect = true;
        // The tighter side decides: min(200 / 10, 100 / 20) = 5, so the sprite draws at 50 by 100,
        // centred.
        Assert.Equal(new Rect(-25, -50, 50, 100), image.DrawRect(image.RectTransform.Rect));
    }
}
