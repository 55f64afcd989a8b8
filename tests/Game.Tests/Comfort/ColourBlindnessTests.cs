/*
 * Measures the game's two palettes through simulated colour vision, then checks that a running
 * battle uses the safe one. The palette tests turn each set of states into named colours, pass
 * them through Seen and compare them by Distance, or by Contrast where letters must be read on a
 * fill. The standard palette is held to the opposite result, which shows that the threshold can
 * tell a merging palette from a clear one. The last test starts a battle with stored settings and
 * compares what the key map and a name plate show with the safe palette.
 */
using Engine;
using Game.Tests.Battle;
using static Game.Tests.Comfort.ColourVision;

namespace Game.Tests.Comfort;

/// <summary>
/// The game's own colours through simulated dichromacy. Two states that must differ stay at least
/// <see cref="Apart"/> apart in CIE76 ΔE*ab: about nine times the just-noticeable difference of 2.3,
/// the spacing of colours people name differently (green from teal, orange from yellow), which a player
/// needs to tell two states of a small letter apart at a glance rather than side by side.
/// </summary>
public sealed class ColourBlindnessTests
{
    public const float Apart = 20f;

    /// <summary>
    /// One run for each Vision, Normal included. A member added to the enum is picked up here by
    /// itself, and Seen then needs a matrix for it in its Simulation table, or the lookup throws.
    /// </summary>
    public static TheoryData<Vision> Visions() => new(Enum.GetValues<Vision>());

    /// <summary>
    /// The keys are more than labels for failure messages: the standard palette test looks pairs up
    /// by them.
    /// </summary>
    private static Dictionary<string, Color> PlateStates(GamePalette p) => new() { ["to type"] = p.Remaining, ["typed"] = p.Typed, ["missed"] = p.Wrong };

    private static Dictionary<string, Color> KeyStates(GamePalette p) => new() { ["not yet"] = p.Unseen, ["sure"] = p.Sure, ["shaky"] = p.Shaky, ["weak"] = p.Weak };

    /// <summary>
    /// Gives each unordered pair once, because j starts after i: three plate states make 3 pairs
    /// and four key states make 6. The earlier state in the initialiser comes first in the tuple,
    /// and lookups by Item1 and Item2 rely on that order.
    /// </summary>
    private static IEnumerable<(string, string, float)> Pairs(Dictionary<string, Color> states, Vision vision)
    {
        var names = states.Keys.ToArray();
        for (var i = 0; i < names.Length; i++)
        for (var j = i + 1; j < names.Length; j++)
            yield return (names[i], names[j], Distance(Seen(states[names[i]], vision), Seen(states[names[j]], vision)));
    }

    /// <summary>The plate's fill behind its letters: either end of its gradient and its sheen, over a black or a white world.</summary>
    private static IEnumerable<Color> PlateBackdrops()
    {
        // Blends by the top colour's alpha over a backdrop taken as opaque. White at alpha 0.25
        // over black gives 0.25 in each channel.
        static Color Over(Color top, Color below) =>
            new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));
        var sheen = new Color(1, 1, 1, BuiltInSprites.PlateSheenAlpha);
        // Black and white are the extremes a see-through fill can lie over. Two worlds, four fills
        // and each with and without sheen make 16 backdrops.
        foreach (var world in new[] { Color.Black, Color.White })
        foreach (var fill in new[] { BuiltInSprites.PlateTop, BuiltInSprites.PlateBottom, BuiltInSprites.PlateSelectedTop, BuiltInSprites.PlateSelectedBottom })
        {
            yield return Over(fill, world);
            yield return Over(sheen, Over(fill, world));
        }
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void In_the_safe_palette_every_pair_of_states_stays_apart_and_every_letter_reads_at_four_and_a_half_to_one(Vision vision)
    {
        var safe = GamePalette.Safe;
        foreach (var (a, b, d) in Pairs(PlateStates(safe), vision).Concat(Pairs(KeyStates(safe), vision)))
            Assert.True(d >= Apart, $"{vision}: {a} and {b} are only {d:F1} apart");
        foreach (var backdrop in PlateBackdrops())
        foreach (var (state, colour) in PlateStates(safe))
        {
            // The backdrop is blended first and simulated afterwards, since the eye meets the
            // finished mix. Seen clips and re-encodes its result, so simulating the layers before
            // blending could give another colour.
            var ratio = Contrast(Seen(colour, vision), Seen(backdrop, vision));
            Assert.True(ratio >= 4.5f, $"{vision}: {state} letters reach {ratio:F2}:1 on {backdrop}");
        }
        // The key map's dark letters stay readable on every cap of the ramp.
        foreach (var (state, cap) in KeyStates(safe))
            Assert.True(Contrast(Seen(Ui.Ink, vision), Seen(cap, vision)) >= 4.5f, $"{vision}: the letters on a {state} key do not read");
    }

    [Fact]
    public void The_standard_palette_is_what_the_safe_one_is_for_its_typed_and_missed_letters_merge_for_deuteranopes()
    {
        // Single throws unless exactly one pair matches, so a renamed or reordered state fails
        // here instead of passing unnoticed.
        var (_, _, plates) = Pairs(PlateStates(GamePalette.Standard), Vision.Deuteranopia).Single(p => p.Item1 == "typed" && p.Item2 == "missed");
        var (_, _, keys) = Pairs(KeyStates(GamePalette.Standard), Vision.Deuteranopia).Single(p => p.Item1 == "sure" && p.Item2 == "weak");
        Assert.True(plates < Apart && keys < Apart, $"typed and missed {plates:F1}, sure and weak {keys:F1} apart");
        // With normal vision the same two colours are far enough apart, so the merging above comes
        // from the simulated vision.
        Assert.True(Distance(Seen(GamePalette.Standard.Typed, Vision.Normal), Seen(GamePalette.Standard.Wrong, Vision.Normal)) > Apart);
    }

    [Fact]
    public void With_the_safe_setting_the_plates_and_your_keys_take_its_colours_and_marks()
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(2, (2, 0, 3)) });
        using var game = new BattleFixture(config, beforeOpening: w =>
        {
            w.Prefs.SetString("GameSettingsModel", """{"SoundEnabled":true,"MusicEnabled":true,"VibroEnabled":true,"Colours":"SAFE"}""");
            // The rate is the share missed: q has 3 misses in 5, shown as "!60%" in the weak
            // colour, and a has none in 40, shown as "0%" in the sure colour.
            w.Prefs.SetString("KeyMapModel", """{"Keys":{"q":{"Right":2,"Missed":3,"Wrong":0},"a":{"Right":40,"Missed":0,"Wrong":0}}}""");
        });
        game.ToMainScreen();
        Assert.True(game.Logic.KeyMapButton!.Tap());
        var map = game.Logic.KeyMapScreen!;
        Assert.Equal((To8Bit(GamePalette.Safe.Weak), "!60%"), (To8Bit(map.Tile('q').Cap.Color), map.Tile('q').Rate.Text));
        Assert.Equal((To8Bit(GamePalette.Safe.Sure), "0%"), (To8Bit(map.Tile('a').Cap.Color), map.Tile('a').Rate.Text));
        map.Hide();

        game.Play();
        var target = game.VisibleEnemy() ?? game.Level.Enemies.First();
        Assert.True(game.Host.StepUntil(() => target.IsNameVisible, 600));
        // Picks the first letter that is not the name's second one, so the plate gets one right
        // letter and then one miss. For "cat" it types "cb".
        var wrong = "abcdefghijklmnopqrstuvwxyz".First(c => c != target.Name[1]);
        game.Type(target.Name[..1] + wrong);
        var letters = target.TextPlate.Letters.Select(l => l.RequireComponent<WorldText>()).ToArray();
        Assert.Equal(To8Bit(GamePalette.Safe.Typed), letters[0].Color);
        Assert.Equal((To8Bit(GamePalette.Safe.Wrong), true), (letters[1].Color, letters[1].Underline));
        // The third letter is still to be typed, so the underline has to mark the miss alone. The
        // name needs at least three letters for this index.
        Assert.False(letters[0].Underline || letters[2].Underline);
    }

    /// <summary>
    /// Expected colours are rounded to bytes before comparing, because a palette float such as 0.3
    /// has no exact 8-bit equal.
    /// </summary>
    private static Color To8Bit(Color c) => Color.FromBytes(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Clamps before the cast, so 1.2 becomes 306 and then 255 instead of wrapping round. 0.5 gives
    /// 127.5, which rounds to 128.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
