/*
 * Plays short levels in a battle fixture and ends them early, pauses them or replays them, through
 * the same buttons and keys a player uses. Most tests write a LevelsModel text to the preferences
 * before the game opens, so play begins at a chosen level. They then compare the outcome told by
 * the loop's events with the coins, bests, current level and screens left behind. A replay plays a
 * reached level while the current level stays where it was.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Flow;

/// <summary>The pause window's RESTART LEVEL and MENU, Enter on the menu, and the LEVELS window's replays.</summary>
public sealed class RestartAndReplayTests
{
    // Two slow zombies of three letters a level; three entries alike, so the first levels are all of the first round.
    private static string Levels()
    {
        var entry = BattleFixture.Entry(1, (2, 0, 3));
        return BattleFixture.Config(new[] { entry, entry, entry }, speed: 0.3f);
    }

    /// <summary>
    /// The preferences are filled before the game opens, so the models load this level and the
    /// earlier ones need not be won first. The doubled braces are escapes: level 2 is stored as
    /// {"CurLevel":2}.
    /// </summary>
    private static BattleFixture AtLevel(int level) =>
        new(Levels(), beforeOpening: w => w.Prefs.SetString("LevelsModel", $"{{\"CurLevel\":{level}}}"));

    [Fact]
    public void Esc_then_restart_level_ends_the_level_as_restarted_and_plays_it_again_at_once_without_paying_twice()
    {
        using var game = AtLevel(2);
        var loop = game.Logic.Loop;
        var told = new List<string>();
        loop.LevelWon += _ => told.Add("won");
        loop.LevelLost += _ => told.Add("lost");
        loop.LevelRestarted += o => told.Add($"restarted {o.Level} {o.Won} letters {o.Typing.Letters} paid {o.CoinsPaid}");
        game.Play();
        var killed = game.KillNext();
        // Read after the kill has paid, so any coin added by the restart itself would show in the
        // comparison below.
        var coins = game.Models.CoinsModel.CoinsCount;
        var old = game.Level;

        game.Press(Key.Escape);
        var pause = game.World.FindFirst<PauseController>()!;
        Assert.True(pause.IsPaused);
        var window = game.World.FindFirst<PauseUI>()!;
        Assert.True(window.RestartButton!.Tap());

        // The coins reported here are those the kill already paid, one for each letter of the
        // name; they are not a second payment.
        Assert.Equal(new[] { $"restarted 2 False letters 3 paid {killed.Name.Length}" }, told);
        // The restart has to end the pause as well: the time scale must be back at 1 for the new
        // play to run at normal speed.
        Assert.Equal((false, 1f), (pause.IsPaused, game.World.Clock.TimeScale));
        game.ToStartedLevel();
        Assert.NotSame(old, game.Level);
        Assert.Equal((2, 2), (game.Level.LevelNumber, game.Models.LevelsModel.CurLevel));
        Assert.False(game.Logic.MainScreen.IsShown);
        // The kill paid once; the restart paid nothing, and its typing counts as a lost play's.
        Assert.Equal(coins, game.Models.CoinsModel.CoinsCount);
        // The first play's one kill is stored as level 2's best although that play was not won.
        Assert.Equal(1, game.Models.TypingResultsModel.BestOf(2)!.WordsKilled);
        // The level left behind can no longer be won or lost.
        Assert.Equal(LevelStateType.Failed, old.State);
        game.WinLevel();
        // After the restart only one more event is told, so the old level, now failed, raises
        // neither a win nor a loss of its own.
        Assert.Equal(new[] { "won" }, told.Skip(1));
    }

    [Fact]
    public void The_pause_window_resumes_on_enter_or_esc_and_menu_leaves_the_level_for_the_menu_on_the_same_level()
    {
        using var game = AtLevel(2);
        LevelOutcome? left = null;
        game.Logic.Loop.LevelLeft += o => left = o;
        game.Play();
        var pause = game.World.FindFirst<PauseController>()!;
        // The window is still hidden before the first pause, so the search has to include inactive
        // objects.
        var window = game.World.FindFirst<PauseUI>(includeInactive: true)!;
        // Esc opens the window in both rounds. The second round closes it with Esc too, so one key
        // has to open and close by turns without the closing press pausing again.
        foreach (var key in new[] { Key.Enter, Key.Escape })
        {
            game.Press(Key.Escape);
            Assert.True(pause.IsPaused && window.IsShown);
            game.Press(key);
            Assert.False(pause.IsPaused || window.IsShown);
            Assert.Equal(LevelStateType.Started, game.Level.State);
        }

        // Begins a word before leaving, if an enemy is in sight; with none, the empty text types
        // nothing.
        game.Type(game.VisibleEnemy()?.Name[..1] ?? "");
        game.Press(Key.Escape);
        Assert.True(window.MenuButton!.Tap());
        Assert.Equal((2, false), (left!.Level, left.Won));
        game.ToMainScreen();
        Assert.Equal((2, LevelStateType.Preload), (game.Models.LevelsModel.CurLevel, game.Level.State));
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }

    [Fact]
    public void Enter_on_the_menu_starts_the_level_but_not_while_a_window_is_open_nor_with_the_press_that_closed_one()
    {
        using var game = AtLevel(1);
        game.ToMainScreen();
        game.Host.StepFrames(2);
        Assert.True(game.Logic.KeyMapButton!.Tap());
        game.Host.StepFrames(15);
        game.Press(Key.Enter);
        // The level is still in Preload: Enter pressed over the open key map window did not reach
        // the menu behind it.
        Assert.Equal(LevelStateType.Preload, game.Level.State);
        game.Press(Key.Escape);
        Assert.False(game.Logic.KeyMapScreen!.IsShown);
        Assert.Equal(LevelStateType.Preload, game.Level.State);

        // The blocker of a configuration refresh keeps the key too.
        var blocker = game.Logic.Loop.Screens.Holder.GetComponentsInChildren<InputBlocker>(includeInactive: true).Single(b => b.Owner.Name == "InputBlocker").Owner;
        // Switched on by hand, so the test needs no real configuration refresh.
        blocker.SetActive(true);
        game.Press(Key.Enter);
        Assert.Equal(LevelStateType.Preload, game.Level.State);
        blocker.SetActive(false);
        game.Host.Step();

        // The same key now starts the level, which shows that the window and the blocker were what
        // held it back before.
        game.Press(Key.Enter);
        Assert.Equal(LevelStateType.Started, game.Level.State);
        Assert.False(game.Logic.MainScreen.IsShown);
    }

    [Fact]
    public void The_levels_window_lists_reached_levels_with_their_bests_and_locks_the_rest()
    {
        using var game = new BattleFixture(Levels(), beforeOpening: w =>
        {
            w.Prefs.SetString("LevelsModel", "{\"CurLevel\":3}");
            w.Prefs.SetString("TypingResultsModel", """{"Levels":{"2":{"Accuracy":0.8696,"LettersPerMinute":181.6,"LongestRun":9,"WordsKilled":2}}}""");
        });
        game.ToMainScreen();
        Assert.True(game.Logic.LevelsButton!.Tap());
        var levels = game.Logic.LevelsScreen!;
        Assert.True(levels.IsShown);
        game.Host.StepFrames(15);
        Assert.Equal("1-15", levels.PageText.Text);
        var tiles = levels.Tiles;
        // Tiles count from 0, so tiles[1] is level 2. Its stored accuracy of 0.8696 is shown as
        // 87% and its 181.6 letters a minute as 182.
        Assert.Equal(("2", "87% 182/min", false), (tiles[1].Number.Text, tiles[1].Best.Text, tiles[1].Lock.ActiveSelf));
        // Level 1 is reached but has no stored result, so it shows the text for a level not
        // played.
        Assert.Equal(LevelsUI.NotPlayed, tiles[0].Best.Text);
        // With level 3 as the current one, index 3 is level 4, the first that is locked.
        Assert.All(tiles.Skip(3), t => Assert.True(t.Lock.ActiveSelf && !t.Button.IsTappableInHierarchy));
        Assert.True(tiles[2].Button.IsTappableInHierarchy);
        // One page past the current level's, so the coming locks can be seen; no further.
        Assert.True(levels.NextButton.Tap());
        Assert.Equal("16-30", levels.PageText.Text);
        Assert.False(levels.NextButton.Tap());
    }

    [Fact]
    public void A_replay_of_level_two_pays_its_kills_keeps_the_current_level_and_gives_no_keys()
    {
        using var game = AtLevel(3);
        var loop = game.Logic.Loop;
        LevelOutcome? won = null;
        loop.LevelWon += o => won = o;
        game.ToMainScreen();
        game.Logic.LevelsButton!.Tap();
        game.Host.StepFrames(15);
        // Taken before the replay starts, so the growth in coins can be compared with what the
        // outcome says was paid.
        var coins = game.Models.CoinsModel.CoinsCount;
        Assert.True(game.Logic.LevelsScreen!.TileOf(2)!.Button.Tap());
        Assert.False(game.Logic.LevelsScreen.IsShown);

        game.ToStartedLevel();
        // The loop's playing level is 2 during the replay, while the model's current level stays
        // 3.
        Assert.Equal((2, 2), (game.Level.LevelNumber, loop.PlayingLevel));
        game.WinLevel();
        Assert.True(won!.IsReplay);
        Assert.Equal(won.CoinsPaid, game.Models.CoinsModel.CoinsCount - coins);
        Assert.True(won.CoinsPaid > 0);
        Assert.Equal(3, game.Models.LevelsModel.CurLevel);
        Assert.Equal(0, game.Models.ChestsModel.KeysCount);

        game.Continue();
        // The win bonus may or may not be shown after this win; if it is, it must be claimed
        // before the flow can go on to the menu.
        if (game.Logic.WinBonusScreen is { IsShown: true } bonus) Assert.True(bonus.MainClaimButton.Tap());
        game.ToMainScreen();
        // The replay is over once the menu is back, and the next level to play is the current one
        // again.
        Assert.Equal(3, loop.PlayingLevel);
        Assert.Equal(3, game.Level.LevelNumber);
    }

    /// <summary>
    /// With level 3 as the current one, the number asked for is brought into the range 1 to 3: 9
    /// becomes 3 and 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(9, 3)]
    [InlineData(0, 1)]
    public void A_replay_of_a_level_not_reached_plays_the_nearest_reached_one_with_a_warning(int asked, int played)
    {
        var warnings = new List<string>();
        using var game = new BattleFixture(Levels(), beforeOpening: w =>
        {
            w.Prefs.SetString("LevelsModel", "{\"CurLevel\":3}");
            w.Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };
        });
        game.ToMainScreen();
        game.Logic.Loop.Replay(asked);
        game.ToStartedLevel();
        Assert.Equal(played, game.Level.LevelNumber);
        Assert.Contains($"Level {asked} is not a level reached: level {played} is played instead.", warnings);
        Assert.Equal(3, game.Models.LevelsModel.CurLevel);
    }
}
