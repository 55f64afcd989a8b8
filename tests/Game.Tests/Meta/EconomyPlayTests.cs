/*
 * Whole games are played here to follow keys, chests, coins and skins from a won level to the next
 * one. The battle config is extended with a skins and a chests record, levels are won by killing
 * every enemy, and the win and bonus screens are tapped through. The keys gathered this way open
 * the chests window at three, the chests pay coins, and the coins buy a skin that must reach both
 * the saved prefs and the player. The other tests vary the chests record or the stored key count
 * to check the edges of that path.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Meta;

public sealed class EconomyPlayTests
{
    // One short level (three entries alike, so the first levels are all of the first round), a small shop and chests that pay 10 to 19.
    private static string Economy(string? chests = null)
    {
        var level = BattleFixture.Entry(1, (2, 0, 3));
        var answer = JsonNode.Parse(BattleFixture.Config(new[] { level, level, level }))!;
        var data = answer["data"]!.AsObject();
        // The record goes in as a JSON string inside the JSON answer, not as a nested object, and
        // one already stored under the same ident is replaced.
        void Add(string ident, string record) => data[ident] = new JsonObject
        {
            ["ident"] = ident, ["projectIdent"] = "Morlisk", ["data"] = record,
        };
        // The default skin is barred from the random draw, which leaves "ninja" as the only
        // possible prize and makes the purchase predictable.
        Add("skins", """{"Skins":[{"Id":"default","ExcludeFromRandomSkin":true,"IconName":"skin_default"},{"Id":"ninja","IconName":"skin_ninja","Probability":1}],"RandomSkinBuyCostProgression":[20]}""");
        Add("chests", chests ?? """{"MinCoins":10,"MaxCoins":20,"GiveSkinInOpenedChestNumber":100,"CountAdditionalKeysPerAdShow":3,"CountShowAdPerOneChestsWindow":2}""");
        return answer.ToJsonString();
    }

    /// <summary>
    /// Plays one level without a wrong letter and returns to the menu. The win button must first
    /// become tappable, and the bonus is claimed only if its screen came up, since a win need not
    /// offer one.
    /// </summary>
    private static void WinLevel(BattleFixture game)
    {
        game.Play();
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        Assert.True(game.Host.StepUntil(() => game.Logic.WinScreen.ActionButton.IsTappableInHierarchy, 300));
        Assert.True(game.Logic.WinScreen.ActionButton.Tap());
        game.Host.Step();
        if (game.Logic.WinBonusScreen is { IsShown: true } bonus) Assert.True(bonus.MainClaimButton.Tap());
        game.ToMainScreen();
    }

    [Fact]
    public void Three_won_levels_open_the_chests_before_the_next_level_and_a_skin_bought_in_the_shop_dresses_the_player()
    {
        using var game = new BattleFixture(Economy());
        WinLevel(game);
        WinLevel(game);
        Assert.False(game.Logic.ChestsWindow!.IsShown);
        // The chests record names no keys per level, so each win gives the default of one.
        Assert.Equal(2, game.Models.ChestsModel.KeysCount);
        Assert.True(game.Logic.KeysBar!.IsShown);

        game.Play();
        Assert.False(game.Logic.KeysBar.IsShown);
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        // The level's key flies into the third slot on the win screen.
        Assert.True(game.Logic.KeysBar.IsShown);
        // An offset other than zero shows the key is still on its way to its slot, whose resting
        // place is zero.
        Assert.NotEqual(System.Numerics.Vector2.Zero, game.Logic.KeysBar.Keys[2]._enebledKey.RectTransform.AnchoredPosition);
        Assert.True(game.Host.StepUntil(() => game.Logic.WinScreen.ActionButton.IsTappableInHierarchy, 300));
        game.Logic.WinScreen.ActionButton.Tap();
        game.Host.Step();
        Assert.True(game.Logic.WinBonusScreen!.MainClaimButton.Tap());
        game.Host.Step();

        var chests = game.Logic.ChestsWindow;
        Assert.True(chests.IsShown);
        Assert.True(game.Logic.MainScreen.IsShown);
        // Three flawless levels: extra keys for play instead of an advert, and the window says why.
        Assert.True(chests.getMoreKeysButton.IsTappableInHierarchy);
        Assert.Contains("missed letter", chests.extraKeysReason!.Text);
        Assert.True(chests.getMoreKeysButton.Tap());
        // The three keys won plus the three extra ones set by CountAdditionalKeysPerAdShow.
        Assert.Equal(6, game.Models.ChestsModel.KeysCount);
        // Taking the extra keys spends one of the three flawless levels.
        Assert.Equal(2, game.Logic.FlawlessLevels);

        var coins = game.Models.CoinsModel.CoinsCount;
        var paid = 0;
        // Opens one chest per pass. MainButton moves on to the next chest until the keys run out
        // and it turns into the next button, which ends the loop.
        while (chests.MainButton() is { } button && button != chests.nextButton)
        {
            Assert.True(button.Tap());
            // Last goes by place in the list, not by time, so this reads the chest just opened
            // only because the chests are opened in list order.
            paid += int.Parse(chests.allChestUI.Last(c => c.isOpened).text.Text);
        }
        // Six keys open six chests, so the sum lies between 60 and 114, enough for the skin at 20
        // coins.
        Assert.InRange(paid, 6 * 10, 6 * 19);
        Assert.Equal(coins + paid, game.Models.CoinsModel.CoinsCount);
        Assert.Equal(0, game.Models.ChestsModel.KeysCount);
        Assert.True(chests.nextButton.Tap());
        Assert.False(chests.IsShown);

        Assert.True(game.Logic.SkinsShopButton!.Tap());
        var shop = game.Logic.SkinsShop!;
        Assert.True(shop.IsShown);
        game.Host.Step();
        Assert.True(shop.buyRandomSkinButton.Tap());
        Assert.True(game.Host.StepUntil(() => !shop.IsRouletting, 200));
        Assert.Equal("ninja", game.Models.SkinsModel.ActiveSkinId);
        Assert.Contains("\"ActiveSkinId\":\"ninja\"", game.World.Prefs.GetString("SkinsModel"));
        // The press is only queued; the step after it lets the shop see the key.
        game.World.Keys.QueuePress(Key.Escape);
        game.Host.Step();
        Assert.False(shop.IsShown);

        var player = game.World.FindFirst<PlayerController>()!;
        // The player standing behind the menu changes at once, before a level starts.
        Assert.Equal("ninja", player.GetComponent<FigureView>()!.Skin);
        game.Logic.MainScreen.PlayButton.Tap();
        Assert.Equal(LevelStateType.Started, game.Level.State);
        // The player is looked up again because starting a level may put another one in place.
        Assert.Equal("ninja", game.World.FindFirst<PlayerController>()!.GetComponent<FigureView>()!.Skin);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("""{"MinCoins":10,"MaxCoins":20,"KeysPerWonLevel":3}""", 3)]
    [InlineData("""{"MinCoins":10,"MaxCoins":20,"KeysPerWonLevel":0}""", 0)]
    public void A_won_level_gives_the_configured_keys_and_a_record_without_the_member_gives_one(string? chests, int keys)
    {
        // A null case becomes a record without KeysPerWonLevel, which must count as one key and
        // not as zero.
        using var game = new BattleFixture(Economy(chests ?? """{"MinCoins":10,"MaxCoins":20}"""));
        WinLevel(game);
        Assert.Equal(keys, game.Models.ChestsModel.KeysCount);
        // Three keys from a single win are enough to open the window, the same threshold as three
        // wins with one key each.
        Assert.Equal(keys >= 3, game.Logic.ChestsWindow!.IsShown);
        if (keys >= 3)
        {
            // The level was flawless, but with no extra keys allowed per window the button is not offered.
            Assert.False(game.Logic.ChestsWindow.getMoreKeysButton.Owner.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void On_the_menu_the_key_bar_opens_the_chests_once_the_player_holds_three_keys(int keys, bool opens)
    {
        // The keys are stored before the game opens, so the model loads them as if kept from an
        // earlier session.
        using var game = new BattleFixture(Economy(), beforeOpening: w => w.Prefs.SetString("ChestsModel", $"{{\"KeysCount\":{keys}}}"));
        game.ToMainScreen();
        game.Host.Step();
        var bar = game.Logic.KeysBarButton!;
        Assert.Equal(opens, bar.Tap());
        Assert.Equal(opens, game.Logic.ChestsWindow!.IsShown);
        game.Logic.ChestsWindow.Hide();
        game.Logic.MainScreen.PlayButton.Tap();
        // Once a level has started the bar takes no taps, even in the case where three keys are
        // held.
        Assert.False(bar.Tappable);
    }

    [Fact]
    public void Without_a_chests_record_no_keys_pile_up_and_no_window_opens()
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(1, (1, 0, 3)) }));
        WinLevel(game);
        Assert.Equal(0, game.Models.ChestsModel.KeysCount);
        // With no record, offering the chests must answer false rather than open an empty window.
        Assert.False(game.Logic.OfferChests());
        Assert.True(game.Logic.SkinsShopButton!.Tap());
        // With no skins record there is nothing left to sell, which the shop shows as "max" in
        // place of a price.
        Assert.Equal("max", game.Logic.SkinsShop!.price.Text);
        Assert.Empty(game.Errors);
    }
}
