using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Comfort;

/// <summary>
/// The game played from its first start with the keyboard alone: the shop, the settings, a level, the
/// win and its bonus, and the chests, each reached and pressed with shortcuts, Tab, the arrows, Enter
/// and Esc. No pointer event is queued anywhere in this class.
/// </summary>
public sealed class KeyboardOnlyTests
{
    private static string Economy()
    {
        var level = BattleFixture.Entry(1, (2, 0, 3));
        var answer = JsonNode.Parse(BattleFixture.Config(new[] { level, level, level }))!;
        var data = answer["data"]!.AsObject();
        void Add(string ident, string record) => data[ident] = new JsonObject { ["ident"] = ident, ["projectIdent"] = "Morlisk", ["data"] = record };
        Add("skins", """{"Skins":[{"Id":"default","ExcludeFromRandomSkin":true,"IconName":"skin_default"},{"Id":"ninja","IconName":"skin_ninja","Probability":1}],"RandomSkinBuyCostProgression":[20]}""");
        Add("chests", """{"MinCoins":10,"MaxCoins":20,"GiveSkinInOpenedChestNumber":100,"CountAdditionalKeysPerAdShow":3,"CountShowAdPerOneChestsWindow":2}""");
        return answer.ToJsonString();
    }

    private static void Press(BattleFixture game, Key key, int settleFrames = 2)
    {
        game.World.Keys.QueuePress(key);
        game.Host.StepFrames(settleFrames);
    }

    private static void Type(BattleFixture game, char c)
    {
        game.World.Keys.QueueChar(c);
        game.Host.StepFrames(2);
    }

    /// <summary>Moves the ring with <paramref name="key"/> until it is on a button under the row <paramref name="row"/>.</summary>
    private static Button FocusRow(BattleFixture game, Key key, string row)
    {
        for (var i = 0; i < 20; i++)
        {
            if (game.World.Focus.Focused is { } f && f.Owner.Transform.Parent?.Owner.Name == row && f.Owner.Name != "Switch") return f;
            Press(game, key);
        }
        throw new Xunit.Sdk.XunitException($"the ring never reached {row}; it is on {game.World.Focus.Focused?.Owner.Name}");
    }

    [Fact]
    public void From_the_first_start_through_the_shop_the_settings_a_level_and_the_chests_with_no_pointer_at_all()
    {
        using var game = new BattleFixture(Economy());
        game.ToMainScreen();
        game.Models.CoinsModel.AddCoins(100);
        game.Models.ChestsModel.AddKey(2);
        game.Host.StepFrames(2);

        // The shop: S opens it, Enter buys at random, Esc closes it once the roulette is over.
        Type(game, 's');
        Assert.True(game.Logic.SkinsShop!.IsShown);
        game.StepSeconds(0.5f);
        Press(game, Key.Enter);
        game.StepSeconds(5);
        Assert.Contains("ninja", game.Models.SkinsModel.OwnedSkinIds!);
        Press(game, Key.Escape);
        Assert.False(game.Logic.SkinsShop.IsShown);

        // The settings: O opens them; the ring walks to DIFFICULTY, whose value the arrows change; the LOOK tab
        // shows the second page, where COLOURS turns to SAFE; Esc closes.
        Type(game, 'o');
        var settings = game.Logic.SettingsScreen!;
        Assert.True(settings.IsShown);
        game.StepSeconds(0.5f);
        FocusRow(game, Key.Tab, "DIFFICULTY");
        Press(game, Key.Left);
        Assert.Equal(GameDifficulty.Calm, game.Models.GameSettingsModel.DifficultyLevel);
        for (var i = 0; i < 20 && game.World.Focus.Focused?.Owner.Name != "Tab LOOK"; i++) Press(game, Key.Tab);
        Press(game, Key.Enter);
        FocusRow(game, Key.Down, "COLOURS");
        Press(game, Key.Right);
        Assert.Equal(ColourPalette.Safe, game.Models.GameSettingsModel.Palette);
        Press(game, Key.Escape);
        Assert.False(settings.IsShown);

        // A level: Enter presses PLAY; the names are typed; Enter takes the win and the bonus on.
        Press(game, Key.Enter);
        Assert.Equal(LevelStateType.Started, game.Level.State);
        Assert.Equal(GameDifficulty.Calm, game.Level.Difficulty);
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        Assert.True(game.Host.StepUntil(() => game.Logic.WinScreen.ActionButton.IsTappableInHierarchy, 300));
        Press(game, Key.Enter);
        Assert.True(game.Logic.WinBonusScreen!.IsShown);
        game.StepSeconds(0.5f);
        var coins = game.Models.CoinsModel.CoinsCount;
        Press(game, Key.Enter);
        Assert.True(game.Models.CoinsModel.CoinsCount > coins, "Enter did not claim the bonus");

        // Three keys: the chests open over the menu; Enter opens one chest a key, Esc closes once they are spent.
        var chests = game.Logic.ChestsWindow!;
        Assert.True(game.Host.StepUntil(() => chests.IsShown, 60), "the chests window did not open");
        for (var i = 0; i < 3; i++)
        {
            game.StepSeconds(1.5f);
            Press(game, Key.Enter);
        }
        game.StepSeconds(1.5f);
        Assert.Equal((0, 3), (game.Models.ChestsModel.KeysCount, game.Models.ChestsModel.OpenedChestsCount));
        Press(game, Key.Escape);
        Assert.True(game.Host.StepUntil(() => !chests.IsShown, 120), "Esc did not close the chests window");
        Assert.True(game.Logic.MainScreen.IsShown);
        Assert.Empty(game.Errors);
    }
}
