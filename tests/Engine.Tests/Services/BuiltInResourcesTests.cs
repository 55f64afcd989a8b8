/*
 * Exercises the registry of built-in texts and sprites, and the pixel rules of Sprite itself.
 * Resources are registered under a name and loaded directly or asynchronously; asynchronous loads
 * finish only when the test drains the main thread queue it shares with the registry. Failures
 * inside a text provider show up in the recorded log rather than as exceptions. The sprite tests
 * need no registry and check size, channel rounding, row order, border and released pixels.
 */
namespace Engine.Tests.Services;

public class BuiltInResourcesTests
{
    private readonly MainThreadQueue _queue = new();
    private readonly LogRecorder _log = new();
    private readonly BuiltInResources _resources;

    public BuiltInResourcesTests() => _resources = new BuiltInResources(_queue, _log.Log);

    [Fact]
    public void Text_and_sprites_are_found_by_name_and_missing_names_give_null()
    {
        var sprite = Sprite.Solid("coin", 2, 2, Color.Yellow);
        _resources.RegisterText("BuildInfo", "build 12");
        _resources.RegisterSprite("coin", sprite);

        Assert.Equal("build 12", _resources.LoadText("BuildInfo"));
        Assert.Same(sprite, _resources.LoadSprite("coin"));
        Assert.True(_resources.Has("BuildInfo") && _resources.Has("coin"));
        Assert.False(_resources.Has("missing"));
        Assert.Null(_resources.LoadText("missing"));
        // A name is tied to its kind: asking for a sprite's name as text, or the reverse, gives
        // null just like an unknown name.
        Assert.Null(_resources.LoadText("coin"));
        Assert.Null(_resources.LoadSprite("BuildInfo"));
    }

    [Fact]
    public void Asynchronous_loads_complete_in_the_next_drain()
    {
        _resources.RegisterText("config", "{}");
        _resources.RegisterSprite("coin", Sprite.Solid("coin", 1, 1, Color.Yellow));

        var text = _resources.LoadTextAsync("config");
        var sprite = _resources.LoadSpriteAsync("coin");
        var missing = _resources.LoadTextAsync("missing");
        // Even the missing name stays pending until the drain, so callers see the same timing
        // whether or not the resource exists.
        Assert.False(text.IsDone || sprite.IsDone || missing.IsDone);

        _queue.Drain();

        Assert.True(text.IsDone && sprite.IsDone && missing.IsDone);
        Assert.Equal("{}", text.Result);
        Assert.Equal("coin", sprite.Result?.Name);
        Assert.Null(missing.Result);
    }

    [Fact]
    public void A_provider_that_throws_is_logged_and_counts_as_missing()
    {
        // The provider runs when the text is loaded, so registering it does not throw; the load
        // turns the exception into an error naming the resource and the cause, and returns null.
        _resources.RegisterTextProvider("UsedPacketsDump", () => throw new IOException("disk gone"));

        Assert.Null(_resources.LoadText("UsedPacketsDump"));
        Assert.Contains(_log.Errors, e => e.Contains("UsedPacketsDump") && e.Contains("disk gone"));
    }

    [Fact]
    public void Embedded_resources_are_registered_by_file_name_without_extension_and_lose_their_byte_order_mark()
    {
        // The second argument selects resources by their name prefix. The result lists the names
        // registered, here only the one fixture.
        var names = _resources.RegisterEmbedded(typeof(BuiltInResourcesTests).Assembly, "Engine.Tests.Services.Fixtures.");

        Assert.Equal(["config"], names);
        Assert.Equal("{\"data\":{\"levels\":\"built in\"}}", _resources.LoadText("config"));
    }

    /// <summary>
    /// Dots and slashes both separate folders, since embedded resource names use dots:
    /// "content.config.json" loses ".json" and then "content.", leaving "config".
    /// </summary>
    [Theory]
    [InlineData("config.json", "config")]
    [InlineData("content.config.json", "config")]
    [InlineData("content/sprites/coin.txt", "coin")]
    [InlineData("BuildInfo", "BuildInfo")]
    public void Resource_names_are_the_file_names_without_extension(string path, string name)
    {
        Assert.Equal(name, BuiltInResources.NameOf(path));
    }

    /// <summary>
    /// A 2 by 2 sprite needs four colours and gets three; the other cases have a zero or negative
    /// side. The byte constructor follows the same rule with four bytes per pixel.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(1, -1, 0)]
    public void A_sprite_needs_a_positive_size_and_exactly_one_colour_per_pixel(int width, int height, int pixels)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Sprite("bad", width, height, new Color[pixels]));
        Assert.ThrowsAny<ArgumentException>(() => new Sprite("bad", width, height, new byte[pixels * 4]));
    }

    [Fact]
    public void A_sprite_keeps_each_channel_in_8_bits_rounded_to_the_nearest_and_clamped()
    {
        // Each channel is clamped to 0..1, multiplied by 255 and rounded: 0.5 gives 127.5 and
        // becomes 128, 0.004 gives 1.02 and becomes 1, 0.998 gives 254.49 and becomes 254.
        var sprite = new Sprite("s", 2, 1, [new Color(0.5f, 0.2f, 1.7f, -0.3f), new Color(0, 1, 0.004f, 0.998f)]);

        Assert.Equal([128, 51, 255, 0, 0, 255, 1, 254], sprite.Rgba.ToArray());
        Assert.Equal(Color.FromBytes(128, 51, 255, 0), sprite.GetPixel(0, 0));
        Assert.Equal(sprite.Rgba.ToArray(), new Sprite("b", 2, 1, sprite.Rgba.ToArray()).Rgba.ToArray());
    }

    [Fact]
    public void Sprite_pixels_run_from_the_top_row_and_the_border_must_fit()
    {
        var sprite = new Sprite("panel", 3, 2, [Color.Red, Color.Green, Color.Blue, Color.White, Color.Black, Color.Gray])
        {
            Border = new SpriteBorder(1, 0, 1, 1),
        };

        // Rows are three wide, so (2, 0) is the third colour and (0, 1) the fourth.
        Assert.Equal(Color.Blue, sprite.GetPixel(2, 0));
        Assert.Equal(Color.White, sprite.GetPixel(0, 1));
        Assert.Equal(new SpriteBorder(1, 0, 1, 1), sprite.Border);
        // Opposite sides of 1 and 2 add up to 3, more than the sprite's 2 pixels.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("panel", 2, 2, new Color[4]) { Border = new SpriteBorder(1, 0, 2, 0) });
    }

    [Fact]
    public void A_sprite_that_let_its_pixels_go_keeps_its_size_and_border_and_refuses_to_read_them()
    {
        var sprite = new Sprite("key_cap", 2, 2, new Color[4]) { Border = new SpriteBorder(1, 0, 0, 1) };
        // Size and border outlive the pixels, but from here on each read of them throws, and the
        // message names the sprite.
        sprite.ReleasePixels();

        Assert.False(sprite.HasPixels);
        Assert.Equal((2, 2, new SpriteBorder(1, 0, 0, 1)), (sprite.Width, sprite.Height, sprite.Border));
        var e = Assert.Throws<InvalidOperationException>(() => sprite.GetPixel(0, 0));
        Assert.Contains("'key_cap'", e.Message);
        Assert.Throws<InvalidOperationException>(() => sprite.Rgba.Length);
    }
}
