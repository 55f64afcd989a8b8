/*
 * Fills a battle until every way holds a zombie, steps it frame by frame and checks where the name
 * plates land on the screen, how large their letters are and which one is drawn on top. Crowd
 * builds and starts the fixture at a given screen size, Shown picks out the overlays that were
 * laid out, and the tests read rectangles, orders and letter heights from them. Those readings
 * belong to the frame just stepped, so they are taken again after each Step. Whoever calls Crowd
 * owns the fixture and disposes it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

/// <summary>The name plates of a battle laid out on the screen, read back as the renderer reads them.</summary>
public sealed class PlateLayoutTests
{
    /// <summary>
    /// No two words share a first letter. For length 16, Names repeats a word 16 / 8 + 1 = 3 times
    /// and cuts the 24 letters to 16, giving "abandonsabandons", so the first letters stay
    /// distinct.
    /// </summary>
    private static readonly string[] EightLetters =
        "abandons bachelor cabinets daffodil earnings fabulous galaxies habitual icebergs jamboree kangaroo laminate magnetic narrator obstacle pancakes".Split(' ');

    /// <summary>Names of one length with distinct first letters.</summary>
    private static string[] Names(int length) =>
        length == 8 ? EightLetters : EightLetters.Select(n => string.Concat(Enumerable.Repeat(n, length / 8 + 1))[..length]).ToArray();

    /// <summary>
    /// Screen size and text scale go in through beforeOpening, ahead of play. A scale of 100 is not
    /// written at all, so those battles run without saved settings.
    /// </summary>
    private static BattleFixture Crowd(int width, int height, int nameLength, float speed = 0.8f, int textScale = 100)
    {
        // Three start zombies on the near ways and the far ways filled at once: every way is held.
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(3, (16, 2, nameLength)) }, Names(nameLength), speed);
        var game = new BattleFixture(config, beforeOpening: w =>
        {
            w.Screen.Resize(width, height);
            if (textScale != 100) w.Prefs.SetString("GameSettingsModel", "{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true,\"TextScale\":" + textScale + "}");
        });
        game.Play();
        // Guards the tests themselves: with fewer zombies the layout would be checked against an
        // easier case than the one meant.
        Assert.Equal(LevelSceneLayout.TotalWays, game.Level.Enemies.Count);
        return game;
    }

    private static OverlayPlate[] Shown(BattleFixture game) =>
        game.Level.Enemies.Select(e => e.TextPlate.Overlay).Where(o => o.Shown).ToArray();

    [Theory]
    [InlineData(540, 960, 8)]
    [InlineData(900, 700, 8)]
    [InlineData(1200, 500, 8)]
    [InlineData(400, 900, 8)]
    [InlineData(540, 960, 16)]
    [InlineData(400, 900, 16)]
    [InlineData(540, 960, 8, 125)]
    [InlineData(540, 960, 8, 150)]
    [InlineData(1200, 500, 8, 150)]
    [InlineData(540, 960, 16, 150)]
    public void In_a_crowded_battle_no_plate_covers_another_none_leaves_the_free_screen_and_the_aimed_one_is_on_top(int width, int height, int nameLength, int textScale = 100)
    {
        using var game = Crowd(width, height, nameLength, textScale: textScale);
        var layout = game.World.FindFirst<NamePlateLayout>()!;
        var mostShown = 0;
        var aimedSeen = 0;
        for (var frame = 0; frame < 330 && game.Level.State == LevelStateType.Started; frame++)
        {
            // Three letters aim at the zombie but cannot finish a name of 8 or 16, so typing does
            // not kill it before the checks below. If no enemy is visible on this frame nothing is
            // aimed, and the aimedSeen check at the end fails.
            if (frame == 60 && game.VisibleEnemy() is { } target) game.Type(target.Name[..3]);
            game.Host.Step();
            var area = layout.Area;
            var shown = Shown(game);
            mostShown = Math.Max(mostShown, shown.Length);
            // A plate that shows is laid out; none is dropped for want of room.
            foreach (var e in game.Level.Enemies.Where(e => e.TextPlate.IsActive))
                Assert.True(e.TextPlate.Overlay.Shown, $"frame {frame}: '{e.Name}' shows but was not laid out");
            for (var i = 0; i < shown.Length; i++)
            {
                var a = shown[i].ScreenRect;
                Assert.True(a.X >= area.X - 0.5f && a.Y >= area.Y - 0.5f && a.XMax <= area.XMax + 0.5f && a.YMax <= area.YMax + 0.5f,
                    $"frame {frame}: a plate at {a} leaves the free area {area}");
                for (var j = i + 1; j < shown.Length; j++)
                {
                    var b = shown[j].ScreenRect;
                    // Overlap on one axis is the smaller far edge minus the larger near edge:
                    // spans 100 to 200 and 190 to 290 give 200 - 190 = 10, and a negative result
                    // is a gap. Plates collide when both axes exceed half a pixel, so neighbours
                    // that merely touch pass.
                    var ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                    var oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                    Assert.False(ox > 0.5f && oy > 0.5f, $"frame {frame}: plates at {a} and {b} overlap");
                }
            }
            if (game.Level.CurrentEnemy is { } aimed && aimed.TextPlate.Overlay.Shown)
            {
                aimedSeen++;
                // The others need a strictly lower order, so a tie fails too.
                var top = aimed.TextPlate.Overlay.Order;
                Assert.All(shown.Where(o => o != aimed.TextPlate.Overlay), o => Assert.True(o.Order < top, "the aimed plate is drawn under another"));
            }
        }
        // The loop may end early or meet few plates, and its checks would then pass on next to
        // nothing. These two counts prove that a crowd and an aimed plate were really seen.
        Assert.True(mostShown >= 6, $"at most {mostShown} plates showed at once: not a crowd");
        Assert.True(aimedSeen > 30, "no aimed plate was laid out");
    }

    [Fact]
    public void A_plates_letters_never_fall_under_the_minimum_and_grow_smoothly_as_its_zombie_nears()
    {
        using var game = Crowd(540, 960, 8, speed: 1.5f);
        var walker = game.Level.Enemies.First(e => e.Way!.Type == WayType.Near);
        var heights = new List<float>();
        for (var frame = 0; frame < 400 && walker.IsAlive && game.Level.State == LevelStateType.Started; frame++)
        {
            game.Host.Step();
            // Heights are kept in time order, which the first-to-last and neighbour comparisons
            // below rely on.
            if (walker.TextPlate.Overlay.Shown && walker.TextPlate.IsActive) heights.Add(walker.TextPlate.Overlay.LetterHeight);
        }
        Assert.True(heights.Count > 60, $"the zombie's plate showed for {heights.Count} frames only");
        Assert.True(heights.Min() >= NamePlateLayout.FarLetterShare * 540 - 0.01f, $"letters of {heights.Min()} pixels");
        Assert.True(heights[^1] > heights[0] * 1.3f, $"letters grew from {heights[0]} to {heights[^1]} pixels only");
        for (var i = 1; i < heights.Count; i++)
            Assert.True(MathF.Abs(heights[i] - heights[i - 1]) < 1.5f, $"the letters jumped from {heights[i - 1]} to {heights[i]} pixels");
    }

    [Fact]
    public void The_players_text_size_makes_the_plates_letters_that_much_larger()
    {
        // Pools the letter heights of all shown plates over 120 frames and takes the middle of the
        // sorted list, so a few very near or far zombies hardly move it. With an even count it is
        // the upper middle value: 4 heights give index 2.
        float Median(int textScale)
        {
            using var game = Crowd(540, 960, 8, textScale: textScale);
            var heights = new List<float>();
            for (var frame = 0; frame < 120; frame++)
            {
                game.Host.Step();
                heights.AddRange(Shown(game).Select(o => o.LetterHeight));
            }
            heights.Sort();
            return heights[heights.Count / 2];
        }

        var usual = Median(100);
        // The ratio should follow the setting, 125 / 100 = 1.25 here and 150 / 100 = 1.5 below,
        // with some room on both sides.
        Assert.InRange(Median(125) / usual, 1.2f, 1.3f);
        Assert.InRange(Median(150) / usual, 1.4f, 1.55f);
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(2400, 120)]
    [InlineData(120, 1600)]
    public void A_tiny_or_strip_shaped_screen_still_lays_every_plate_out_on_it(int width, int height)
    {
        using var game = Crowd(width, height, 8);
        var layout = game.World.FindFirst<NamePlateLayout>()!;
        for (var frame = 0; frame < 150; frame++)
        {
            game.Host.Step();
            foreach (var o in Shown(game))
            {
                var r = o.ScreenRect;
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"a plate at {r} leaves the {width}x{height} screen");
                Assert.True(float.IsFinite(o.LetterHeight) && o.LetterHeight > 0);
            }
        }
        Assert.Empty(game.Errors);
        Assert.True(layout.Area.Width > 0 && layout.Area.Height > 0);
    }

    /// <summary>How far each shown plate is from its zombie's head, in plate heights.</summary>
    private static float FarthestFromHead(BattleFixture game)
    {
        var camera = game.Level.Camera!;
        var farthest = 0f;
        foreach (var e in game.Level.Enemies.Where(e => e.TextPlate.Overlay.Shown))
        {
            var o = e.TextPlate.Overlay;
            var p = camera.WorldToScreenPoint(e.TextPlate.Transform.Position);
            // Dividing by the plate's own height makes different screen sizes comparable: a centre
            // 60 pixels away on a 40 pixel plate gives 1.5. The Max avoids a division by zero on a
            // plate without height.
            var d = Vector2.Distance(o.ScreenRect.Center, new Vector2(p.X, p.Y)) / MathF.Max(1, o.ScreenRect.Height);
            farthest = MathF.Max(farthest, d);
        }
        return farthest;
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(360, 800)]
    public void After_a_live_resize_the_plates_stay_as_near_their_zombies_as_in_a_battle_started_at_that_size(int width, int height)
    {
        float Worst(BattleFixture game, int frames)
        {
            var worst = 0f;
            for (var i = 0; i < frames; i++)
            {
                game.Host.Step();
                worst = MathF.Max(worst, FarthestFromHead(game));
            }
            return worst;
        }

        using var started = Crowd(width, height, 8);
        // The result is dropped: this call just runs the first 90 frames, so that both battles are
        // measured over the 60 frames that follow.
        Worst(started, 90);
        var usual = Worst(started, 60);

        using var resized = Crowd(540, 960, 8);
        Worst(resized, 90);
        // No step runs between the resize and the measuring, so the first frame at the new size
        // counts towards the maximum too.
        resized.World.Screen.Resize(width, height);
        var after = Worst(resized, 60);
        Assert.True(after <= usual + 1f, $"after the resize a plate was {after:0.0} plate heights from its zombie, at most {usual:0.0} in a battle started at {width}x{height}");
    }
}
