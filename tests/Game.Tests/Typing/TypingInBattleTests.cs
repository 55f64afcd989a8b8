/*
 * Drives whole levels through a BattleFixture and checks that the letters typed in a fight reach
 * the level's typing result, the win and lose panels, the saved bests and the key map. A test
 * starts a level, feeds characters to the game, steps the host so that frames pass, and then reads
 * the figures back from several of those places. The order matters: a name can be read and typed
 * only once its enemy is in sight, and the end panels are read after the level has left its
 * Started state.
 */
using Game.Tests.Battle;

namespace Game.Tests.Typing;

public sealed class TypingInBattleTests
{
    [Fact]
    public void A_level_typed_with_two_misses_shows_its_accuracy_and_speed_without_the_paused_time()
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 4)) }, speed: 0.3f);
        using var game = new BattleFixture(config);
        game.ToMainScreen();
        // Taken before the tap, so that the running time can be worked out below from frames alone
        // and compared with what the tracker measured.
        var startFrame = game.World.Clock.FrameCount;
        game.Logic.MainScreen.PlayButton.Tap();
        Enemy? target = null;
        // The condition stores the enemy it finds, so target is not null once this assertion has
        // passed.
        Assert.True(game.Host.StepUntil(() => (target = game.VisibleEnemy()) != null, 600));
        var name = target!.Name;
        // Gives a letter sure to differ from the expected one: q, or j when q itself is expected.
        // Both are keyboard letters, so the press is counted as a miss and not ignored.
        char Wrong(char expected) => expected == 'q' ? 'j' : 'q';

        game.Type(name[..2]);
        game.Type(Wrong(name[2]).ToString());
        var pause = game.World.FindFirst<PauseController>()!;
        pause.Pause();
        game.Host.StepFrames(90);
        pause.Resume();
        game.Type(name[2].ToString());
        game.Type(Wrong(name[3]).ToString());
        game.Type(name[3].ToString());

        Assert.Equal(LevelStateType.Completed, game.Level.State);
        // The frame count goes on while the battle is paused, so the 90 frames stepped between
        // Pause and Resume are taken out before frames become seconds.
        var runningFrames = game.World.Clock.FrameCount - startFrame - 90;
        var seconds = runningFrames * BattleFixture.Frame;
        var result = game.Level.Typing.Result(game.World.Clock.Time);
        // Six presses: right, right, wrong, right, wrong, right. Four are right, and the longest
        // run is the opening two because each miss ends a run.
        Assert.Equal((6, 4, 2, 1), (result.Letters, result.RightLetters, result.LongestRun, result.WordsKilled));
        Assert.Equal(4 / 6.0, result.Accuracy, 6);
        // Speed counts right letters only, so the two misses lower the accuracy but add nothing
        // here.
        Assert.Equal(4 * 60 / seconds, result.LettersPerMinute, 3);

        var panel = game.Logic.WinScreen.TypingPanel!;
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.Equal("67%", panel.Values[0].Text);
        Assert.Equal($"{Math.Round(4 * 60 / seconds)} / min", panel.Values[1].Text);
        Assert.Equal("first play", panel.Bests[0].Text);

        // Kept for the level just played, with the misses under the letters that were expected.
        Assert.Equal(4 / 6.0, game.Models.TypingResultsModel.BestOf(1)!.Accuracy, 6);
        Assert.Equal(1, game.Models.KeyMapModel.Of(name[2]).Missed);
        Assert.Equal(1, game.Models.KeyMapModel.Of(name[3]).Missed);
        // Reads the stored text itself, to show that the end of the level saved the map and did
        // not just change it in memory.
        Assert.Contains("\"Missed\":1", game.World.Prefs.GetString("KeyMapModel", ""));
    }

    [Fact]
    public void A_key_held_down_is_one_press_for_the_battle_the_results_and_the_key_map()
    {
        using var game = OneSlowZombie(out var name);
        var wrong = name[1] == 'q' ? 'j' : 'q';

        game.Type(name[..1]);
        // Held for about a second and a half: one press, then the system's repeats over many frames.
        game.World.Keys.QueueChar(wrong);
        // Each pass steps one frame, so these repeats arrive spread out, while the five repeats of
        // name[1] below all arrive in the same frame as their press.
        for (var frame = 0; frame < 45; frame++)
        {
            game.World.Keys.QueueChar(wrong, repeat: true);
            game.Host.Step();
        }
        game.World.Keys.QueueChar(name[1]);
        game.World.Keys.QueueText(new string(name[1], 5), repeat: true);
        game.Host.Step();

        // One for each right letter, although the wrong press came between them.
        Assert.Equal(2, game.Level.CurrentCombo);
        var result = game.Level.Typing.Result(game.World.Clock.Time);
        // The three presses are the first letter, the wrong key and name[1]; the 50 repeats add
        // nothing.
        Assert.Equal((3, 2), (result.Letters, result.RightLetters));
        Assert.Equal(1, game.Level.Typing.Keys[wrong].Wrong);
        Assert.Equal(1, game.Level.Typing.Keys[name[1]].Missed);
    }

    [Fact]
    public void A_lost_level_shows_its_typing_and_the_replay_that_wins_it_beats_that_best()
    {
        // Two zombies: kill one, let the other through.
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(2, (2, 0, 4)) }, speed: 0.8f);
        using var game = new BattleFixture(config);
        game.Play();
        game.KillNext();
        Assert.True(game.Host.StepUntil(() => game.Level.State != LevelStateType.Started, 3000));
        Assert.Equal(LevelStateType.Failed, game.Level.State);

        var lose = game.Logic.LoseScreen.TypingPanel!;
        Assert.True(lose.Owner.ActiveInHierarchy);
        Assert.False(game.Logic.LoseScreen.NothingTypedText!.Owner.ActiveSelf);
        // Values and Bests share one order: index 0 is accuracy and index 3 is words killed.
        Assert.Equal(("100%", "1", "first play"), (lose.Values[0].Text, lose.Values[3].Text, lose.Bests[3].Text));
        // A lost level also leaves its typing as a best, which the replay below has to beat.
        Assert.Equal(1, game.Models.TypingResultsModel.BestOf(1)!.WordsKilled);

        // Waits out the delay and the fade of the lose screen, with a little to spare, before its
        // button is tapped.
        game.StepSeconds(game.Logic.LoseScreen.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        Assert.True(game.Logic.LoseScreen.ActionButton.Tap());
        game.ToStartedLevel();
        while (game.Level.State == LevelStateType.Started) game.KillNext();
        Assert.Equal(LevelStateType.Completed, game.Level.State);

        var win = game.Logic.WinScreen.TypingPanel!;
        Assert.Equal("2", win.Values[3].Text);
        Assert.Contains(TypingResultsPanel.NewBest, win.Bests[3].Text);
        // The replay's 100% only equals the earlier best, so it is shown as the best and not
        // marked as new, unlike the two kills against one.
        Assert.Equal("best 100%", win.Bests[0].Text);
        Assert.Equal(2, game.Models.TypingResultsModel.BestOf(1)!.WordsKilled);
    }

    [Fact]
    public void Letters_typed_before_the_app_is_sent_away_are_kept_and_counted_once_when_the_level_ends()
    {
        using var game = OneSlowZombie(out var name);
        game.Type(name[..2]);

        game.World.App.SetPaused(true);
        // The map must already be stored when the app is paused, with the level still unfinished.
        Assert.Contains("\"" + name[1] + "\":{\"Right\":1", game.World.Prefs.GetString("KeyMapModel", ""));
        game.World.App.SetPaused(false);
        game.World.FindFirst<PauseController>()!.Resume();
        game.Type(name[2..]);

        Assert.Equal(LevelStateType.Completed, game.Level.State);
        // The expected count is how often the letter occurs in the name. If the end of the level
        // added its whole tally again, the letters saved at the pause would come out too high.
        Assert.All(name, c => Assert.Equal(name.Count(n => n == c), game.Models.KeyMapModel.Of(c).Right));
        Assert.Equal(1, game.Models.KeyMapModel.Of(name[1]).Right);
    }

    /// <summary>A level of one slow zombie of four letters, started, with its name in sight.</summary>
    private static BattleFixture OneSlowZombie(out string name)
    {
        var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 4)) }, speed: 0.3f));
        game.Play();
        Enemy? target = null;
        Assert.True(game.Host.StepUntil(() => (target = game.VisibleEnemy()) != null, 600));
        name = target!.Name;
        // Handed over undisposed and still running; the caller has to dispose it.
        return game;
    }
}
