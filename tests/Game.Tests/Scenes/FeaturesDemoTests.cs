/*
 * Drives the feature demo scene as a player would, by tapping its buttons in a headless world, and
 * checks coins, keys, windows and scene changes. The nested Demo class builds the world, registers
 * content and a small configuration, loads the scene and sorts log output into errors and other
 * messages. Its Tap presses a button and steps the host once, so the effects can be checked
 * straight after it. Most tests end by requiring that no error was logged.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Scenes;

public sealed class FeaturesDemoTests
{
    /// <summary>The demo scene in a headless world. Made inside each test: the world's posting queue must not outlive it.</summary>
    private sealed class Demo : IDisposable
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly List<string> Errors = new();

        /// <summary>
        /// Order matters here: the log listener comes first so that start-up errors are caught, and
        /// the content and the configuration text must be registered before the scene load that
        /// needs them. Two frames then let the scene start.
        /// </summary>
        public Demo()
        {
            World = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
            Host = new HeadlessHost(World, BattleFixture.Frame);
            World.Log.EchoToStandardError = false;
            World.Log.MessageLogged += (text, _, kind) =>
            {
                if (kind is LogKind.Error or LogKind.Exception) Errors.Add(text);
                else Messages.Add(text);
            };
            World.Screen.Resize(540, 960);
            GameContent.Register(World);
            World.Resources.RegisterText(RemoteConfigsService.CONFIG_FROM_RESOURCES_PATH, BattleFixture.Config(
                new[] { BattleFixture.Entry(1, (2, 0, 3)) },
                records: new Dictionary<string, object>
                {
                    ["periodicGift"] = new { GiftBoxs = new[] { new { Id = "A", TimePeriodSeconds = 60f, SkinId = "", CoinsCount = 5 } } },
                    ["chests"] = new { MinCoins = 1, MaxCoins = 5, GiveSkinInOpenedChestNumber = 3, CountAdditionalKeysPerAdShow = 2, CountShowAdPerOneChestsWindow = 1 },
                }));
            World.Scenes.Load(BasicFeaturesDemoSceneLogic.SceneName);
            Host.StepFrames(2);
        }

        public void Dispose() => World.Dispose();

        public List<string> Messages { get; } = new();

        /// <summary>
        /// Looked up again on every use, so after a scene change it no longer finds the demo logic.
        /// Tests that leave the demo therefore search the world themselves.
        /// </summary>
        public BasicFeaturesDemoSceneLogic Logic => World.FindFirst<BasicFeaturesDemoSceneLogic>()!;

        public BasicFeaturesDemoSceneLogic.Buttons Buttons => Logic.SceneButtons;

        public PlayerModelService Models => Logic.PlayerModels;

        /// <summary>
        /// A refused tap fails the test with the button's name, rather than letting a later check
        /// fail for no visible reason.
        /// </summary>
        public void Tap(Button button)
        {
            Assert.True(button.Tap(), $"{button.Owner.Name} could not be tapped");
            Host.Step();
        }
    }

    [Fact]
    public void The_demo_shows_the_counter_and_the_gift_and_its_buttons_change_coins_and_keys_without_a_balance_check()
    {
        using var demo = new Demo();
        Assert.True(demo.Logic.CoinsCounter.IsShown);
        Assert.True(demo.Logic.GiftWidget.IsShown);
        var models = demo.Models;

        demo.Tap(demo.Buttons.AddCoin);
        Assert.Equal(1, models.CoinsModel.CoinsCount);
        demo.Tap(demo.Buttons.RemoveCoin);
        // 1 - 1 - 1 = -1: the demo button lets the balance go below zero, unlike the key button,
        // which stops at 0.
        demo.Tap(demo.Buttons.RemoveCoin);
        Assert.Equal(-1, models.CoinsModel.CoinsCount);

        // No key to take: nothing happens.
        demo.Tap(demo.Buttons.RemoveKey);
        Assert.Equal(0, models.ChestsModel.KeysCount);
        demo.Tap(demo.Buttons.AddKey);
        demo.Tap(demo.Buttons.AddKey);
        demo.Tap(demo.Buttons.RemoveKey);
        Assert.Equal(1, models.ChestsModel.KeysCount);
        Assert.Equal("{\"KeysCount\":1,\"OpenedChestsCount\":0}", demo.World.Prefs.GetString("ChestsModel"));

        demo.Tap(demo.Buttons.SettingsUI);
        Assert.True(demo.Logic.SettingsScreen.IsShown);
        Assert.Empty(demo.Errors);
    }

    /// <summary>
    /// 0, 1 and 2 are all the counts below the threshold of three. The keys must also remain
    /// unspent.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chests_button_does_nothing_below_three_keys(int keys)
    {
        using var demo = new Demo();
        demo.Models.ChestsModel.AddKey(keys);
        demo.Tap(demo.Buttons.OpenChestsUI);
        Assert.False(demo.Logic.ChestsWindow.IsShown);
        Assert.Equal(keys, demo.Models.ChestsModel.KeysCount);
    }

    [Fact]
    public void With_three_keys_the_chests_open_and_the_stand_in_advert_says_so_and_adds_the_configured_keys()
    {
        using var demo = new Demo();
        Assert.True(demo.Logic.KeysBar.IsShown);
        demo.Models.ChestsModel.AddKey(3);
        demo.Tap(demo.Buttons.OpenChestsUI);
        var window = demo.Logic.ChestsWindow;
        Assert.True(window.IsShown);
        demo.Tap(window.getMoreKeysButton);
        Assert.Contains("Showed AD", demo.Messages);
        // Opening the window spends no keys, so the 3 are still there, and the advert adds the 2
        // of CountAdditionalKeysPerAdShow.
        Assert.Equal(3 + 2, demo.Models.ChestsModel.KeysCount);

        demo.Tap(demo.Buttons.SkinsShopUI);
        Assert.True(demo.Logic.SkinsShop.IsShown);
        Assert.Empty(demo.Errors);
    }

    [Fact]
    public void The_bonus_button_offers_a_random_reward_and_either_claim_pays_what_it_reports_and_closes()
    {
        using var demo = new Demo();
        var coins = demo.Models.CoinsModel;
        var ui = demo.Logic.RewardMultiplyer;
        demo.Tap(demo.Buttons.ShowRewardMultiplyer);
        Assert.True(ui.IsShown);
        // Skips the one sign in front of the number. The factor is random, so the test reads it
        // from the screen and checks only its range, 2 to 4.
        var factor = int.Parse(ui.MultiplyerText.Text[1..]);
        Assert.InRange(factor, 2, 4);
        // Cuts the "Claim " prefix and the spaces that may group the digits, so "Claim 12 345"
        // gives 12345.
        var plain = int.Parse(ui.RewardText.Text["Claim ".Length..].Replace(" ", ""));
        Assert.InRange(plain, 10, 99999);
        Assert.Equal("+ " + StringUtils.CurrencyFormat((plain * factor).ToString()), ui.MultiplyedRewardText.Text);

        demo.Tap(ui.ClaimWithMultiplyerButton);
        // The payment is checked against the numbers shown: a plain 500 with a factor of 3 has to
        // pay 1500.
        Assert.Equal(plain * factor, coins.CoinsCount);
        Assert.False(ui.IsShown);

        demo.Tap(demo.Buttons.ShowRewardMultiplyer);
        var before = coins.CoinsCount;
        // Read again, because this is a new offer and its amount may differ from the first one.
        var second = int.Parse(ui.RewardText.Text["Claim ".Length..].Replace(" ", ""));
        demo.Tap(ui.ClaimWithoutMultiplyerButton);
        Assert.Equal(before + second, coins.CoinsCount);
        Assert.False(ui.IsShown);
    }

    /// <summary>
    /// Replay leads to the level scene, whose logic must not be a MainMenuLogic, and Back leads to
    /// the lobby, whose logic must be one.
    /// </summary>
    [Theory]
    [InlineData(nameof(ScenesEnum.GameLevel), false)]
    [InlineData(nameof(ScenesEnum.LobbyScene), true)]
    public void The_scene_buttons_load_the_game_through_the_logic_of_their_role(string scene, bool menuLogic)
    {
        using var demo = new Demo();
        // These coins are the progress that has to reach the next scene through the preferences,
        // since the models themselves are replaced.
        demo.Models.CoinsModel.AddCoins(7);
        demo.Tap(scene == nameof(ScenesEnum.GameLevel) ? demo.Buttons.Replay : demo.Buttons.Back);
        Assert.Equal(scene, demo.World.Scenes.ActiveScene.Name);
        Assert.Null(demo.World.FindFirst<BasicFeaturesDemoSceneLogic>());
        var logic = demo.World.FindFirst<PlayFlowLogic>()!;
        Assert.Equal(menuLogic, logic is MainMenuLogic);

        // The demo took its services down; the game's are new and read the saved progress.
        Assert.True(demo.Host.StepUntil(() => logic.IsLevelLoaded && logic.MainScreen.IsShown, 120));
        Assert.Equal(7, logic.PlayerModels.CoinsModel.CoinsCount);
        Assert.Single(demo.World.FindAll<PlayerModelService>());
        // Tapped directly, so a refused tap isn't reported here; the Started state below is what
        // proves that it worked.
        logic.MainScreen.PlayButton.Tap();
        demo.Host.Step();
        Assert.Equal(LevelStateType.Started, logic.ActiveLevel!.State);
        Assert.Empty(demo.Errors);
    }
}
