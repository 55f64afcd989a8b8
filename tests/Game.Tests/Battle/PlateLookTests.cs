/*
 * Checks the colours of one name plate without playing a battle: the constructor instantiates the
 * zombie template in a bare world and names its plate. xUnit creates a new instance of the class
 * for each test, so letters hit in one test do not show up in another, and Dispose ends the world
 * along with the plate. The contrast test blends the plate's translucent fill over the world with
 * Backdrops and Over before it measures the letters against it.
 */
using Engine;
using static Game.Tests.Comfort.ColourVision;

namespace Game.Tests.Battle;

/// <summary>The colours the name plates are drawn with, checked for contrast as WCAG measures it.</summary>
public sealed class PlateLookTests : IDisposable
{
    private readonly World _world = new();
    private readonly EnemyTextPlate _plate;

    public PlateLookTests()
    {
        _world.Log.EchoToStandardError = false;
        BuiltInSprites.RegisterAll(_world);
        _plate = _world.Instantiate(LevelScene.ZombieTemplate()).RequireComponent<Enemy>().TextPlate;
        _plate.SetName("illegible");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Blends each channel as top * A + below * (1 - A): white at alpha 0.25 over black gives 0.25.
    /// The alpha of the lower colour is not read, so it has to be opaque.
    /// </summary>
    private static Color Over(Color top, Color below) =>
        new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    /// <summary>What a plate's fill can look like behind its letters: either end of its gradient, with its sheen, over a black or a white world.</summary>
    private static IEnumerable<Color> Backdrops(Color top, Color bottom)
    {
        var sheen = new Color(1, 1, 1, BuiltInSprites.PlateSheenAlpha);
        // Black and white are the extremes: whatever else shows through the fill gives channel
        // values between these two results.
        foreach (var world in new[] { Color.Black, Color.White })
        {
            yield return Over(top, world);
            yield return Over(bottom, world);
            yield return Over(sheen, Over(top, world));
        }
    }

    [Fact]
    public void Every_letter_state_reads_at_four_and_a_half_to_one_on_both_plates_and_the_untyped_letters_are_the_brightest()
    {
        var states = new Dictionary<string, Color> { ["to type"] = _plate.DefaultColor, ["typed"] = _plate.CorrectColor, ["wrong"] = _plate.WrongColor };
        var plates = new Dictionary<string, (Color Top, Color Bottom)>
        {
            ["idle"] = (BuiltInSprites.PlateTop, BuiltInSprites.PlateBottom),
            ["aimed"] = (BuiltInSprites.PlateSelectedTop, BuiltInSprites.PlateSelectedBottom),
        };
        // Two plates, six backdrops and three letter states make 36 ratios, and the weakest one
        // decides.
        foreach (var (plateName, (top, bottom)) in plates)
        foreach (var backdrop in Backdrops(top, bottom))
        foreach (var (state, colour) in states)
        {
            var ratio = Contrast(colour, backdrop);
            Assert.True(ratio >= 4.5f, $"{state} letters on the {plateName} plate reach {ratio:F2}:1 against {backdrop}");
        }
        Assert.True(Luminance(_plate.DefaultColor) > Luminance(_plate.CorrectColor) && Luminance(_plate.DefaultColor) > Luminance(_plate.WrongColor),
            "the letters still to type are not the brightest on the plate");
        // The plate sprites are painted from these very colours.
        Assert.Same(_world.Resources.LoadSprite(BuiltInSprites.PlateSelected), _plate.SelectedSprite);
    }

    [Fact]
    public void Letters_keep_their_dark_outline_whatever_the_player_types()
    {
        var outline = _plate.Letters[0].RequireComponent<WorldText>().OutlineColor;
        Assert.True(Luminance(outline) < 0.02f && outline.A > 0.8f, $"the template's outline {outline} is not dark");
        // The first call marks the two letters before index 2 as typed, the second marks the
        // letter at index 2 as wrong. The fourth letter stays untouched, so the first four cover
        // all three states.
        _plate.HitLetter(2, true);
        _plate.HitLetter(2, false);
        var texts = _plate.Letters.Select(l => l.RequireComponent<WorldText>()).ToArray();
        Assert.All(texts, t => Assert.Equal(outline, t.OutlineColor));
        Assert.All(texts, t => Assert.True(t.OutlineWidth > 0, "a letter lost its outline"));
        Assert.All(texts, t => Assert.True(Contrast(t.Color, outline) >= 4.5f, $"{t.Text} in {t.Color} melts into its outline"));
        // White is tested first because its red is above 0.9 as well; the other way round, untyped
        // letters would be counted as wrong.
        Assert.Equal(["typed", "typed", "wrong", "to type"], texts[..4].Select(t =>
            t.Color == Color.FromBytes(255, 255, 255) ? "to type" : t.Color.R > 0.9f ? "wrong" : "typed"));
    }
}
