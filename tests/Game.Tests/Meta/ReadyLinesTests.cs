/*
 * The names reported through the OnScreenTappable option are gathered in a list and compared
 * whole, so a missing, early or doubled report fails the test. Each test starts from a menu that
 * has reported once, then opens windows by key and steps time by the length of the opening
 * animation. A window must report when that animation is over, and the menu again after the window
 * closes.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Meta;

/// <summary>What a watching test is told: the menu each time it takes keys, a window once it has opened and takes them.</summary>
public sealed class ReadyLinesTests
{
    /// <summary>
    /// Filled by the running game through the callback. xUnit makes a new instance of the class for
    /// each test case, so reports do not carry over.
    /// </summary>
    private readonly List<string> _said = new();

    private BattleFixture Game()
    {
        var level = BattleFixture.Entry(1, (2, 0, 3));
        var config = BattleFixture.Config(new[] { level, level, level }, records: new Dictionary<string, object>
        {
            ["skins"] = new
            {
                Skins = new object[]
                {
                    new { Id = "default", ExcludeFromRandomSkin = true, IconName = "skin_default" },
                    new { Id = "ninja", IconName = "skin_ninja", Probability = 1 },
                },
                RandomSkinBuyCostProgression = new[] { 20 },
            },
        });
        // The callback has to be in the options before the game starts, or the menu's first report
        // would be lost.
        var game = new BattleFixture(config, options: new GameOptions { OnScreenTappable = _said.Add });
        game.ToMainScreen();
        game.Host.StepFrames(3);
        Assert.Equal(["menu"], _said);
        return game;
    }

    [Theory]
    [InlineData('o', "settings")]
    [InlineData('s', "shop")]
    [InlineData('l', "levels")]
    [InlineData('k', "keys")]
    [InlineData('p', "progress")]
    public void A_window_opened_by_its_key_says_so_once_it_has_opened_and_the_menu_says_so_again_once_it_closed(char key, string name)
    {
        using var game = Game();
        game.Type(key.ToString());
        // Opening has two parts, a fade and then a punch. After the fade alone the window must
        // still be silent; the report is due when the punch has run too.
        game.StepSeconds(WindowLook.FadeSeconds);
        Assert.Equal(["menu"], _said);
        game.StepSeconds(WindowLook.PunchSeconds);
        Assert.Equal(["menu", name], _said);
        game.StepSeconds(1);
        game.Press(Key.Escape);
        game.Host.StepFrames(3);
        Assert.Equal(["menu", name, "menu"], _said);
    }

    [Fact]
    public void A_window_closed_while_it_opens_says_nothing()
    {
        using var game = Game();
        game.Type("o");
        game.Press(Key.Escape);
        game.StepSeconds(1);
        // The second "menu" comes from the close. "settings" is missing because Escape came before
        // the opening was over, and the second waited shows it does not turn up late.
        Assert.Equal(["menu", "menu"], _said);
    }

    [Fact]
    public void The_shop_says_it_takes_keys_again_once_its_roulette_is_over()
    {
        using var game = Game();
        // Exactly the price of the first random skin, so Enter can buy it.
        game.Models.CoinsModel.AddCoins(20);
        game.Type("s");
        game.StepSeconds(1);
        game.Press(Key.Enter);
        var shop = game.World.FindFirst<SkinsShopUI>()!;
        Assert.True(shop.IsRouletting);
        // The roulette may end before the report is made, so the wait also asks for a third entry.
        Assert.True(game.Host.StepUntil(() => !shop.IsRouletting && _said.Count > 2, 300));
        Assert.Equal(["menu", "shop", "shop"], _said);
        Assert.Contains("ninja", game.Models.SkinsModel.OwnedSkinIds!);
    }
}
