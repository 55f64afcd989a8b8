/*
 * Follows a periodic gift from the countdown on the menu's widget, through the waiting and ready
 * states of the gift window, to the collected coins or skin. Gifts and Box build the
 * configuration, and Menu opens the game and starts the waiting time at the current wall clock.
 * Tests then step time forward, which moves both the countdown and the fade of the reward. The
 * widget and the window take turns: opening the window hides the widget, and closing it brings the
 * widget back as long as a box is left.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Meta;

public sealed class GiftScreensTests
{
    private static readonly object OneLevel = new[] { BattleFixture.Entry(1, (2, 0, 3)) };

    private static readonly object Skins = new
    {
        Skins = new object[]
        {
            new { Id = "default", ExcludeFromRandomSkin = true, IconName = "skin_default", Probability = 0, CoinsCost = 0 },
            new { Id = "ranger", ExcludeFromRandomSkin = false, IconName = "skin_ranger", Probability = 10, CoinsCost = 300 },
        },
        RandomSkinBuyCostProgression = new[] { 200 },
    };

    /// <summary>
    /// The skins record always goes along, so that a box naming a skin can find its icon.
    /// </summary>
    private static string Gifts(params object[] boxes) => BattleFixture.Config(OneLevel, records: new Dictionary<string, object>
    {
        ["periodicGift"] = new { GiftBoxs = boxes },
        ["skins"] = Skins,
    });

    /// <summary>
    /// A box gives coins or a skin; an empty skin id together with a coin count makes a coin box.
    /// </summary>
    private static object Box(string id, float seconds, int coins, string skin = "") =>
        new { Id = id, TimePeriodSeconds = seconds, SkinId = skin, CoinsCount = coins };

    /// <summary>The menu of a new player whose first gift started waiting right now.</summary>
    private static BattleFixture Menu(string config)
    {
        var game = new BattleFixture(config);
        game.ToMainScreen();
        // Set after the menu is reached, so the frames spent getting there do not count as
        // waiting. The step that follows lets the widget pick up the new time.
        game.Models.PeriodicGiftModel.LastGiftCollectTime = game.World.WallClock.Now;
        game.Host.Step();
        return game;
    }

    [Fact]
    public void The_widget_counts_down_once_a_second_and_at_zero_shows_the_marker_instead()
    {
        using var game = Menu(Gifts(Box("A", 65, 250), Box("B", 3600, 10)));
        var widget = game.Logic.GiftWidget!;
        Assert.True(widget.IsShown);
        // 65 s less one frame.
        Assert.Equal("1:04", widget.TimeCounter.Text);
        Assert.False(widget.GiftReadyMarker.ActiveSelf);

        // The time left is rounded down to whole seconds: just under 64.5 still reads 1:04, and
        // another half second brings it just under 64, which reads 1:03.
        game.StepSeconds(0.5f);
        Assert.Equal("1:04", widget.TimeCounter.Text);
        game.StepSeconds(0.5f);
        Assert.Equal("1:03", widget.TimeCounter.Text);

        // One frame, one second and these 64 seconds together pass the 65 of the box by a frame,
        // so the marker has to replace the counter.
        game.StepSeconds(64);
        Assert.True(widget.GiftReadyMarker.ActiveSelf);
        Assert.False(widget.TimeCounter.Owner.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_window_waits_then_opens_once_fades_the_reward_in_and_collect_pays_exactly_once()
    {
        using var game = Menu(Gifts(Box("A", 65, 250), Box("B", 3600, 10)));
        var widget = game.Logic.GiftWidget!;
        var window = game.Logic.GiftWindow!;
        var coins = game.Models.CoinsModel;

        game.Click(widget.OpenGiftButton);
        Assert.True(window.IsShown);
        Assert.False(widget.IsShown);
        Assert.True(window.NotReadyState.ActiveSelf);
        Assert.False(window.ReadyState.ActiveSelf);
        Assert.StartsWith("1:0", window.TimerText.Text);
        // Closing the waiting window pays nothing and brings the widget back.
        game.Press(Key.Escape);
        Assert.False(window.IsShown);
        Assert.True(widget.IsShown);

        // Time has already run while the window was open and closed, so 66 more seconds are surely
        // enough for the 65 of box A.
        game.StepSeconds(66);
        game.Click(widget.OpenGiftButton);
        Assert.True(window.ReadyState.ActiveSelf);
        Assert.False(window.NotReadyState.ActiveSelf);
        Assert.False(window.RewardGroup.Owner.ActiveSelf);

        game.Click(window.OpenButton);
        // The second tap is refused, so a box cannot be opened twice.
        Assert.False(window.OpenButton.Tap());
        Assert.True(window.RewardGroup.Owner.ActiveSelf);
        Assert.True(window.CoinsReward.Owner.ActiveSelf);
        Assert.False(window.SkinsReward.Owner.ActiveSelf);
        Assert.Equal("250", window.CoinsReward.Text);
        // Opening only reveals the reward; the coins are added on collection.
        Assert.Equal(0, coins.CoinsCount);
        // The fade takes about a second: halfway the alpha lies between the ends, and after 1.1
        // seconds in all it is exactly 1.
        game.StepSeconds(0.5f);
        Assert.InRange(window.RewardGroup.Alpha, 0.2f, 0.8f);
        game.StepSeconds(0.6f);
        Assert.Equal(1f, window.RewardGroup.Alpha);

        // Enter presses the collect button; the pay is saved before the window goes.
        game.Press(Key.Enter);
        Assert.Equal(250, coins.CoinsCount);
        Assert.Equal("{\"CoinsCount\":250}", game.World.Prefs.GetString("CoinsModel"));
        // Collecting also moves on to box B and stores that, so a restart would not offer box A
        // again.
        Assert.Contains("\"NextGiftBoxId\":\"B\"", game.World.Prefs.GetString("PeriodicGiftModel"));
        Assert.False(window.IsShown);
        // Neither another tap nor another Enter may pay again, so the balance stays at 250.
        Assert.False(window.CollectButton.Tap());
        game.Press(Key.Enter);
        Assert.Equal(250, coins.CoinsCount);

        // The widget counts down to the next box, from the moment of collection.
        Assert.True(widget.IsShown);
        Assert.Equal("59:59", widget.TimeCounter.Text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_skin_box_shows_the_skin_icon_and_collecting_the_last_box_leaves_the_widget_hidden_for_good()
    {
        // A single box of five seconds with no coins, so the skin is the whole reward and no box
        // follows it.
        using var game = Menu(Gifts(Box("only", 5, 0, skin: "ranger")));
        var widget = game.Logic.GiftWidget!;
        var window = game.Logic.GiftWindow!;
        game.StepSeconds(6);
        game.Click(widget.OpenGiftButton);
        game.Click(window.OpenButton);
        // The icon loads on a later frame.
        game.Host.StepFrames(2);
        Assert.False(window.CoinsReward.Owner.ActiveSelf);
        Assert.True(window.SkinsReward.Owner.ActiveSelf);
        Assert.Equal("skin_ranger", window.SkinsReward.Sprite!.Name);

        // Waits out the fade of the reward before collecting.
        game.StepSeconds(1.1f);
        game.Click(window.CollectButton);
        Assert.Contains("ranger", game.Models.SkinsModel.OwnedSkinIds!);
        Assert.Null(game.Models.PeriodicGiftModel.NextGiftBoxId);
        Assert.False(widget.IsShown);
        // With NextGiftBoxId null there is nothing to count down to, so even an explicit Show must
        // leave the widget hidden.
        widget.Show(game.Models, game.Logic.RemoteConfigs);
        Assert.False(widget.IsShown);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Shown_again_while_open_the_widget_keeps_one_listener_and_one_refresh_loop()
    {
        using var game = Menu(Gifts(Box("A", 65, 250)));
        var widget = game.Logic.GiftWidget!;
        // Taken from the first showing. The second Show has to cancel it, or the earlier refresh
        // loop would go on beside the new one.
        var first = widget.ShowingToken;
        widget.Show(game.Models, game.Logic.RemoteConfigs);
        Assert.True(first.IsCancellationRequested);
        Assert.Equal(1, widget.OpenGiftButton.ListenerCount);
        game.Click(widget.OpenGiftButton);
        Assert.True(game.Logic.GiftWindow!.IsShown);
        Assert.Equal(1, game.Logic.GiftWindow.CloseButton.ListenerCount);
    }

    /// <summary>
    /// Each row pairs a configuration with the gift progress stored beforehand; null stores
    /// nothing, as for a new player.
    /// </summary>
    public static TheoryData<string, string?> NoGift => new()
    {
        // No gift record at all.
        { BattleFixture.Config(OneLevel), null },
        // An empty list of boxes.
        { Gifts(), null },
        // A box id the configuration no longer holds.
        { Gifts(Box("A", 60, 5)), "{\"LastGiftCollectTime\":\"2026-12-01T12:00:00+00:00\",\"NextGiftBoxId\":\"gone\"}" },
    };

    [Theory]
    [MemberData(nameof(NoGift))]
    public void Without_a_gift_to_give_the_menu_opens_without_the_widget_and_play_goes_on(string config, string? stored)
    {
        // The progress must be in the prefs before the game opens, because the model is loaded
        // from there.
        using var game = new BattleFixture(config, beforeOpening: w =>
        {
            if (stored != null) w.Prefs.SetString("PeriodicGiftModel", stored);
        });
        game.ToMainScreen();
        game.Host.StepFrames(3);
        Assert.False(game.Logic.GiftWidget!.IsShown);
        Assert.True(game.Logic.MainScreen.IsShown);
        Assert.Empty(game.Errors);
        // Starting a level shows that the missing gift has not blocked the menu.
        game.Play();
    }
}
