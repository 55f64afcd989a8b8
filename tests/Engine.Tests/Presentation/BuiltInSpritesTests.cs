/*
 * Checks the sprites that are painted in code: their registration by name, the release and
 * repainting of their pixels, and the look of their edges. Released pixels come back when Rgba is
 * next read, by running the painter again, so painting has to give the same size and the same
 * pixels each time. The sprites a battle may draw are exempt from the general release.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

public sealed class BuiltInSpritesTests
{
    [Fact]
    public void Registering_puts_every_widget_icon_and_skin_icon_in_the_resources_by_name()
    {
        using var world = new World();
        var names = BuiltInSprites.RegisterAll(world, ["ranger", "not_in_config"]);

        // A skin gets an icon for any id passed in, even one unknown to the configuration, while
        // skins not passed in, such as the pirate, get none.
        foreach (var name in new[] { BuiltInSprites.ButtonGreen, BuiltInSprites.KeyCap, BuiltInSprites.Plate, BuiltInSprites.PlateSelected, BuiltInSprites.Coin, BuiltInSprites.ChestClosed, BuiltInSprites.Key, "skin_ranger", "skin_not_in_config" })
        {
            Assert.Contains(name, names);
            Assert.Equal(name, world.Resources.LoadSprite(name)?.Name);
        }
        Assert.DoesNotContain("skin_pirate", names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_built_in_sprite_whose_pixels_were_let_go_paints_the_very_same_pixels_again()
    {
        foreach (var sprite in BuiltInSprites.All())
        {
            // A copy is needed, as the comparison below must be with the pixels from before the
            // release.
            var painted = sprite.Rgba.ToArray();
            sprite.ReleasePixels();
            Assert.True(sprite.CanRepaint, sprite.Name);
            Assert.True(painted.AsSpan().SequenceEqual(sprite.Rgba), sprite.Name);
            Assert.True(sprite.HasPixels);
        }
    }

    [Fact]
    public void Letting_the_built_in_pixels_go_keeps_those_a_battle_may_draw_at_any_moment()
    {
        var all = BuiltInSprites.All().ToList();
        BuiltInSprites.ReleasePixels();

        Assert.All(all.Where(s => BuiltInSprites.BattleSprites.Contains(s.Name)), s => Assert.True(s.HasPixels, s.Name));
        // Catches a name in BattleSprites that no sprite bears; the check above would pass over
        // it.
        Assert.Equal(BuiltInSprites.BattleSprites.Count, all.Count(s => BuiltInSprites.BattleSprites.Contains(s.Name)));
    }

    [Fact]
    public void A_sprite_painted_again_at_another_size_is_refused()
    {
        var size = 2;
        var sprite = new Sprite("grows", size, size, new Color[size * size]).RepaintedBy(() => new Sprite("grows", size, size, new Color[size * size]));
        // The repaint function captures the variable, not its value, so from here on it paints
        // 3x3. The refusal comes on reading Rgba, not on the release.
        size = 3;
        sprite.ReleasePixels();
        var e = Assert.Throws<InvalidOperationException>(() => sprite.Rgba.Length);
        Assert.Contains("3x3, not 2x2", e.Message);
    }

    [Fact]
    public void Sliced_widgets_carry_a_border_and_stay_transparent_in_their_rounded_corners()
    {
        foreach (var sprite in BuiltInSprites.All().Where(s => !s.Border.IsNone))
        {
            Assert.Equal(0f, sprite.GetPixel(0, 0).A);
            Assert.Equal(0f, sprite.GetPixel(sprite.Width - 1, 0).A);
            // The frame is exempt from the opaque centre, but its corners are still checked above.
            if (sprite.Name == BuiltInSprites.RoundedFrame) continue;
            var centre = sprite.GetPixel(sprite.Width / 2, sprite.Height / 2);
            Assert.True(centre.A > 0.8f, sprite.Name);
        }
    }

    [Fact]
    public void Painted_edges_are_anti_aliased_rather_than_hard()
    {
        var p = new SpritePainter(40, 40);
        p.Circle(new Vector2(20, 20), 15, Color.White, Color.White);
        var sprite = p.ToSprite("c");
        var alphas = Enumerable.Range(0, 40 * 40).Select(i => sprite.GetPixel(i % 40, i / 40).A).ToArray();

        // Pixels on the rim are partly covered and get an alpha in between. The centre is fully
        // covered, and (2, 2) lies about 25 pixels from it, well outside the radius of 15.
        Assert.Contains(alphas, a => a > 0.1f && a < 0.9f);
        Assert.Equal(1f, p.ToSprite("c").GetPixel(20, 20).A);
        Assert.Equal(0f, p.ToSprite("c").GetPixel(2, 2).A);
    }
}
