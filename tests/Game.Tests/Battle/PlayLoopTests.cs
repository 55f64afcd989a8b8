/*
 * Plays whole battles through the fixture, from the main screen to a win or a loss and on to the
 * next or the repeated level, and checks level state, screens, coins and saved progress on the
 * way. Input comes from queued keys, characters and pointer taps, or from tapping a button
 * directly; queued input is followed by a host step before its effect is checked. Most tests start
 * from the TwoLevels configuration and drive the fixture's Level and Logic, where Level has to be
 * read again after a restart or a continue because a new object takes its place.
 */
using Engine;

namespace Game.Tests.Battle;

/// <summary>
/// The tuples in TwoLevels read as count, kind and name length. With the default, the first level
/// holds three zombies of kind 0 with three letters and one of kind 1 with four, four in all.
/// </summary>
public sealed class PlayLoopTests
{
    // Entry 1 is the first level a new player plays.
    private static string TwoLevels(int crawlers = 3) => BattleFixture.Config(new[]
    {
        BattleFixture.Entry(1, (2, 2, 4)),
        BattleFixture.Entry(2, (crawlers, 0, 3), (1, 1, 4)),
    });

    [Fact]
    public void A_level_is_won_through_the_keyboard_paying_length_times_kind_and_saving_the_next_level_before_continue()
    {
        using var game = new BattleFixture(TwoLevels());
        game.Play();
        var roster = game.Level.Roster.Count;
        Assert.Equal(4, roster);

        var killed = new List<Enemy>();
        while (game.Level.State == LevelStateType.Started) killed.Add(game.KillNext());

        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.Equal(roster, killed.Count);
        // Kinds count from 0, hence the + 1. The three short names pay 3 * 3 * 1 = 9 and the long
        // one 4 * 2 = 8, so the level is worth 17 coins.
        var expected = killed.Sum(e => e.Name.Length * ((int)e.Type + 1));
        Assert.Equal(3 * 3 * 1 + 4 * 2, expected);
        Assert.Equal(expected, game.Models.CoinsModel.CoinsCount);
        Assert.Equal("0", game.Level.GetComponentInScene<GameUI>().ZombieCountText.Text);

        // Won, not yet continued: the next level number is already stored.
        Assert.True(game.Logic.WinScreen.IsShown);
        Assert.False(game.Logic.KeyboardScreen.IsShown);
        Assert.Equal(2, game.Models.LevelsModel.CurLevel);
        Assert.Equal("{\"CurLevel\":2}", game.World.Prefs.GetString("LevelsModel"));
        Assert.Equal($"{{\"CoinsCount\":{expected}}}", game.World.Prefs.GetString("CoinsModel"));
    }

    [Fact]
    public void A_zombie_reaching_the_end_of_the_last_way_loses_and_restart_replays_the_same_level()
    {
        // The stored level must be there before the game opens. Starting at 3 also lets the end of
        // the test tell a replay of the same level from a fall back to the first.
        using var game = new BattleFixture(TwoLevels(), beforeOpening: w => w.Prefs.SetString("LevelsModel", "{\"CurLevel\":3}"));
        game.Play();
        // Nobody types, so the zombies walk on unhindered; the 3000 frame limit turns a battle
        // that never ends into a failed test instead of a hang.
        Assert.True(game.Host.StepUntil(() => game.Level.State != LevelStateType.Started, 3000));

        Assert.Equal(LevelStateType.Failed, game.Level.State);
        Assert.Contains(game.Level.Enemies, e => e.State == EnemyStateType.Attack);
        Assert.Equal("die", game.World.FindFirst<PlayerController>()!.Animator.CurrentState);
        Assert.True(game.Logic.LoseScreen.IsShown);
        // Nothing was typed: the screen says why the level was lost and that no letter was typed, never an empty panel.
        var lose = game.Logic.LoseScreen;
        Assert.Equal((true, LoseUI.Reason), (lose.ReasonText!.Owner.ActiveSelf, lose.ReasonText.Text));
        Assert.Equal((true, LoseUI.NothingTypedNote), (lose.NothingTypedText!.Owner.ActiveSelf, lose.NothingTypedText.Text));
        Assert.False(lose.TypingPanel!.Owner.ActiveSelf);

        var lost = game.Level;
        // The button accepts a tap after the delay and the fade have both run out; the extra 0.1
        // seconds carries the clock past that point.
        game.StepSeconds(game.Logic.LoseScreen.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        Assert.True(game.Logic.LoseScreen.ActionButton.Tap());
        // RESTART goes straight back into the level, not to the menu.
        game.ToStartedLevel();
        Assert.False(game.Logic.MainScreen.IsShown);
        Assert.NotSame(lost, game.Level);
        Assert.True(lost.IsDestroyed);
        Assert.Equal(3, game.Models.LevelsModel.CurLevel);
        // Level 3 of two entries plays entry 1 again, in its second round: a fresh roster of the same make-up, a quarter larger.
        Assert.Equal(5, game.Level.Roster.Count);
    }

    [Fact]
    public void Play_before_the_level_scene_has_loaded_does_nothing_and_works_once_it_has()
    {
        using var game = new BattleFixture(TwoLevels());
        // StepUntil stops as soon as the main screen shows, while the level is still loading. More
        // steps before the tap could let the level finish loading and miss the case under test.
        Assert.True(game.Host.StepUntil(() => game.Logic.MainScreen.IsShown, 10));
        Assert.False(game.Logic.IsLevelLoaded);
        game.Logic.MainScreen.PlayButton.Tap();
        Assert.True(game.Logic.MainScreen.IsShown);

        game.ToMainScreen();
        Assert.Equal(LevelStateType.Preload, game.Level.State);
        game.Logic.MainScreen.PlayButton.Tap();
        Assert.Equal(LevelStateType.Started, game.Level.State);
        Assert.False(game.Logic.MainScreen.IsShown);
    }

    [Fact]
    public void The_win_button_does_not_react_during_its_delay_and_fade()
    {
        using var game = new BattleFixture(TwoLevels(crawlers: 1));
        game.Play();
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        var win = game.Logic.WinScreen;
        var level = game.Level;

        Assert.False(win.ActionButton.Tap());
        // Halfway through the fade the alpha lies strictly between 0 and 1 and the tap is still
        // refused. The next wait brings the time after the delay to one and a half fades, past the
        // end, so the alpha is exactly 1.
        game.StepSeconds(win.ShowDelay + FadingResultUI.FadeSeconds / 2);
        Assert.False(win.ActionButton.Tap());
        Assert.True(win.Group.Alpha is > 0 and < 1);
        game.StepSeconds(FadingResultUI.FadeSeconds);
        Assert.Equal(1f, win.Group.Alpha);
        Assert.True(win.ActionButton.Tap());
        Assert.False(win.IsShown);
        // The level paid coins: the bonus offer comes before the next level.
        game.Host.Step();
        Assert.True(game.Logic.WinBonusScreen!.ClaimWithoutMultiplyerButton.Tap());
        game.ToMainScreen();
        Assert.NotSame(level, game.Level);
    }

    [Fact]
    public void Enter_presses_continue_and_restart_once_they_have_faded_in_and_the_same_press_goes_no_further()
    {
        using var game = new BattleFixture(TwoLevels(crawlers: 1));
        game.Play();
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        var win = game.Logic.WinScreen;
        game.Press(Key.Enter);
        Assert.True(win.IsShown);

        game.StepSeconds(win.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        // Taken before the press so that the coins can be compared three frames later: an
        // unchanged count shows that the Enter which closed the win screen did not also claim the
        // bonus behind it.
        var coins = game.Models.CoinsModel.CoinsCount;
        game.Press(Key.Enter);
        Assert.False(win.IsShown);
        game.Host.StepFrames(3);
        var bonus = game.Logic.WinBonusScreen!;
        Assert.True(bonus.IsShown);
        Assert.Equal(coins, game.Models.CoinsModel.CoinsCount);
        game.Press(Key.Enter);
        Assert.False(bonus.IsShown);
        Assert.True(game.Models.CoinsModel.CoinsCount > coins);

        game.ToMainScreen();
        game.Logic.MainScreen.PlayButton.Tap();
        game.Host.Step();
        // This second level is left to be lost by not typing, and the restart below must keep the
        // level number at 2.
        Assert.True(game.Host.StepUntil(() => game.Level.State == LevelStateType.Failed, 6000));
        var lose = game.Logic.LoseScreen;
        var lost = game.Level;
        game.StepSeconds(lose.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        game.Press(Key.Enter);
        Assert.False(lose.IsShown);
        game.ToStartedLevel();
        Assert.NotSame(lost, game.Level);
        Assert.Equal(2, game.Models.LevelsModel.CurLevel);
    }

    [Fact]
    public void Typing_on_the_physical_keyboard_presses_the_on_screen_key()
    {
        using var game = new BattleFixture(TwoLevels());
        game.Play();
        var target = game.VisibleEnemy()!;
        var key = game.Logic.KeyboardScreen.Keyboard.Keys[target.Name[0]];
        // The character is sent in upper case while the key was looked up by the letter as it
        // stands in the name, so this also covers typing with shift or caps lock.
        game.World.Keys.QueueChar(char.ToUpperInvariant(target.Name[0]));
        game.Host.Step();
        Assert.Same(target, game.Level.CurrentEnemy);
        Assert.True(key.PressAmount > 0);
    }

    [Fact]
    public void Clicking_the_on_screen_keys_types_like_the_keyboard()
    {
        using var game = new BattleFixture(TwoLevels());
        game.Play();
        var target = game.VisibleEnemy()!;
        foreach (var c in target.Name)
        {
            var rect = game.Logic.KeyboardScreen.Keyboard.Keys[c].RectTransform;
            // The key's centre goes from its own space to the canvas and from there to screen
            // pixels, which is what the pointer takes. One step per tap keeps the letters in the
            // order of the name.
            var point = rect.Canvas!.CanvasToScreenPoint(System.Numerics.Vector2.Transform(rect.LocalRect.Center, rect.LocalToCanvas));
            game.World.Pointer.QueueTap(point);
            game.Host.Step();
        }
        Assert.False(target.IsAlive);
        Assert.Equal(target.Name.Length * ((int)target.Type + 1), game.Models.CoinsModel.CoinsCount);
    }

    [Fact]
    public void Escape_pauses_the_battle_and_freezes_the_zombies_until_resumed()
    {
        using var game = new BattleFixture(TwoLevels());
        game.Play();
        game.StepSeconds(0.5f);
        var walker = game.Level.Enemies.First(e => e.State == EnemyStateType.Move);
        game.World.Keys.QueuePress(Key.Escape);
        game.Host.Step();
        var pause = game.World.FindFirst<PauseController>()!;
        Assert.True(pause.IsPaused);
        var at = walker.Transform.Position;
        // Typed while paused: the whole name must neither aim at the zombie nor kill it, which the
        // null CurrentEnemy and the later movement confirm.
        game.Type(walker.Name);
        game.StepSeconds(2f);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Null(game.Level.CurrentEnemy);

        game.World.Keys.QueuePress(Key.Escape);
        game.Host.Step();
        Assert.False(pause.IsPaused);
        game.StepSeconds(0.5f);
        Assert.NotEqual(at, walker.Transform.Position);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_battle_and_coming_back_leaves_it_paused()
    {
        using var game = new BattleFixture(TwoLevels());
        var pause = game.World.FindFirst<PauseController>()!;
        game.ToMainScreen();
        // On the main screen no battle is running, so losing the focus must not leave a pause
        // behind that would greet the player after PLAY.
        game.World.App.SetPaused(true);
        Assert.False(pause.IsPaused);
        game.World.App.SetPaused(false);

        game.Logic.MainScreen.PlayButton.Tap();
        // The pause takes hold within this call, as it is checked before any further step.
        // Regaining the focus does not lift it; the time scale returns to 1 through Resume.
        game.World.App.SetPaused(true);
        Assert.True(pause.IsPaused);
        Assert.Equal(0, game.World.Clock.TimeScale);
        game.World.App.SetPaused(false);
        game.Host.Step();
        Assert.True(pause.IsPaused);
        Assert.True(pause.Owner.World.FindFirst<PauseUI>()!.IsShown);
        pause.Resume();
        Assert.Equal(1, game.World.Clock.TimeScale);
    }

    [Fact]
    public void The_bot_wins_the_first_level_through_the_keyboard()
    {
        using var game = new BattleFixture(TwoLevels());
        var bot = game.Logic.Owner.AddComponent<AutoPlayer>();
        var finished = 0;
        // The fixed seed makes the bot's choices repeatable, and a mistake rate of 0.3 makes wrong
        // letters likely enough for the Mistakes check below. The counter in onFinished shows that
        // the callback ran exactly once. The bot has 30 * 120 = 3600 frames to finish.
        bot.Setup(game.Logic, seed: 3, charsPerSecond: 6, mistakeRate: 0.3f, levels: 1, onFinished: () => finished++);
        Assert.True(game.Host.StepUntil(() => bot.Finished, 30 * 120));
        Assert.Equal(1, bot.LevelsWon);
        Assert.Equal(1, finished);
        Assert.True(bot.Mistakes > 0);
        Assert.Equal(2, game.Models.LevelsModel.CurLevel);
    }
}
