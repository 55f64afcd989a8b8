/*
 * Scripted battles are played through the fixture and then read back from the models they feed:
 * the key map's mistakes, the play history and the typing results. One battle is typed with known
 * wrong letters so that each count can be worked out by hand, and another pair ends in a loss and
 * in leaving. The last test skips the battle, records sixty made-up plays directly and checks how
 * the progress window charts, sums up and exports them.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.History;

public sealed class PlayRecordingTests
{
    private static readonly string OneZombie = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 4)) }, speed: 0.3f);

    [Fact]
    public void A_scripted_battle_counts_which_letter_was_typed_for_which_and_the_pairs_before_the_misses()
    {
        using var game = new BattleFixture(OneZombie);
        game.Play();
        Enemy? target = null;
        Assert.True(game.Host.StepUntil(() => (target = game.VisibleEnemy()) != null, 600));
        var n = target!.Name;
        // Gives a letter that is sure to differ from the expected one, even when the name itself
        // holds a "q".
        char Wrong(char expected) => expected == 'q' ? 'j' : 'q';

        // Three wrong letters for the second one (one ask), then one for the fourth.
        game.Type(n[..1] + Wrong(n[1]) + Wrong(n[1]) + Wrong(n[1]) + n[1] + n[2] + Wrong(n[3]) + n[3]);
        Assert.Equal(LevelStateType.Completed, game.Level.State);

        var map = game.Models.KeyMapModel;
        // A confusion counts each wrong keystroke, so three tries give 3, while the pair below
        // counts the ask once and stays at 1 expected, 1 missed.
        Assert.Equal(3, map.Mistakes.Count(n[1], Wrong(n[1])));
        Assert.Equal(1, map.Mistakes.Count(n[3], Wrong(n[3])));
        Assert.Equal((1, 1), (map.Mistakes.Pair(n[0], n[1]).Expected, map.Mistakes.Pair(n[0], n[1]).Missed));
        Assert.Equal((1, 0), (map.Mistakes.Pair(n[1], n[2]).Expected, map.Mistakes.Pair(n[1], n[2]).Missed));
        Assert.Equal((1, 1), (map.Mistakes.Pair(n[2], n[3]).Expected, map.Mistakes.Pair(n[2], n[3]).Missed));
        // Ranked once it happened three times; once is not a habit.
        Assert.Equal(new[] { (n[1], Wrong(n[1]), 3) }, map.TopConfusions(10));
        // Two pairs were missed, but each was asked for only once, too seldom to be ranked as
        // weak.
        Assert.Empty(map.WeakPairs(10));

        // Kept across sessions, read back from the store.
        var stored = new KeyMapModel();
        stored.Load();
        Assert.Equal(3, stored.Mistakes.Count(n[1], Wrong(n[1])));

        var play = Assert.Single(game.Models.PlayHistoryModel.Plays);
        Assert.Equal((1, PlayOutcome.Won, 8, 4, 1), (play.Level, play.Outcome, play.Letters, play.WrongLetters, play.Words));
        // The match is exact to the millisecond, so it holds only while the world's clock has not
        // moved since the play was recorded.
        Assert.Equal(new DateTimeOffset(game.World.WallClock.UtcNow).ToUnixTimeMilliseconds(), play.Time);
        Assert.Equal((WordLibrary.ConfigurationPackId, "qwerty"), (play.Pack, play.Layout));
        // The win screen's best and the history come from the same play.
        Assert.Equal(play.Accuracy, game.Models.TypingResultsModel.BestOf(1)!.Accuracy, 9);
    }

    [Fact]
    public void Lost_and_left_plays_are_kept_with_how_they_ended()
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(2, (2, 0, 4)) }, speed: 0.8f);
        using var game = new BattleFixture(config);
        game.Play();
        // One of the two enemies is killed and the other is left to reach the player, so the lost
        // play has exactly one word.
        game.KillNext();
        Assert.True(game.Host.StepUntil(() => game.Level.State != LevelStateType.Started, 3000));
        // The button is tapped only after the screen's delay and fade have run, with 0.1 s to
        // spare.
        game.StepSeconds(game.Logic.LoseScreen.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        Assert.True(game.Logic.LoseScreen.ActionButton.Tap());
        game.ToStartedLevel();
        // One typed letter makes the second play a begun one before it is left; with no enemy in
        // sight the empty string types nothing.
        game.Type(game.VisibleEnemy()?.Name[..1] ?? "");
        Assert.True(game.Logic.Loop.LeaveLevel());

        var plays = game.Models.PlayHistoryModel.Plays;
        Assert.Equal(new[] { PlayOutcome.Lost, PlayOutcome.Left }, plays.Select(p => p.Outcome));
        Assert.Equal(1, plays[0].Words);
        Assert.All(plays, p => Assert.Equal((1, 1), (p.Level, p.Round)));
    }

    [Fact]
    public void The_progress_window_opens_from_the_menu_with_the_recorded_plays_charted()
    {
        using var game = new BattleFixture(OneZombie);
        var history = game.Models.PlayHistoryModel;
        var now = new DateTimeOffset(game.World.WallClock.UtcNow).ToUnixTimeMilliseconds();
        // Speeds run from 100 to 159, one play a minute with the newest a minute old, and accuracy
        // alternates between 100% and 90%, ending on 90%.
        for (var i = 0; i < 60; i++) history.Record(HistoryModelTests.Play(now - (60 - i) * 60_000L, lpm: 100 + i, accuracy: i % 2 == 0 ? 1 : 0.9));
        game.ToMainScreen();

        var progress = game.Logic.ProgressScreen!;
        game.Click(game.World.FindAll<Button>().Single(b => b.Owner.Name == "ProgressButton"));
        Assert.True(progress.IsShown);
        // The chart keeps the newest 50 of the 60 plays, so its speeds start at 110 and end at
        // 159.
        Assert.Equal(50, progress.Speed.Values.Count);
        Assert.Equal(159, progress.Speed.Values[^1]);
        Assert.Equal(new[] { "100", "90" }, progress.Accuracy.Values.TakeLast(2).Select(v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        // The last 20 plays run from 140 to 159 letters a minute, which is a rise of 19.
        Assert.Equal("+19 letters a minute over your last 20 plays", progress.TrendText.Text);
        Assert.StartsWith("Best 159 letters a minute (1 Dec 2026), best accuracy 100%", progress.BestsText.Text);
        // The axis holds every point and the average, in round steps.
        Assert.True(progress.Speed.Scale.Min <= 110 && progress.Speed.Scale.Max >= 159, progress.Speed.Scale.ToString());
        Assert.Equal(progress.Speed.Scale.Ticks().Count(), progress.Speed.TickTexts.Count());
        // Every point drawn inside the plot, left to right.
        var plot = progress.Speed.PlotScreenRect;
        var points = progress.Speed.ScreenPoints();
        // A point on the top or bottom edge may fall just outside the rectangle by rounding, so
        // one unit of slack is given there.
        Assert.All(points, p => Assert.True(plot.Contains(p) || Math.Abs(p.Y - plot.YMax) < 1 || Math.Abs(p.Y - plot.Y) < 1, $"{p} outside {plot}"));
        Assert.True(points.Zip(points.Skip(1)).All(z => z.First.X < z.Second.X));
        // The day chart has one bar, today's.
        Assert.Single(progress.ByDay.Values, v => !double.IsNaN(v));

        var dir = Directory.CreateTempSubdirectory("progress-export").FullName;
        try
        {
            progress.ExportDirectory = dir;
            game.Click(progress.ExportButton);
            Assert.Contains(dir, progress.ExportedText.Text);
            // One header line and 60 plays: the export holds the whole history, not just the 50
            // charted.
            Assert.Equal(61, File.ReadAllLines(Directory.GetFiles(dir, "*.csv").Single()).Length);
            Assert.Single(Directory.GetFiles(dir, "*.json"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        game.Press(Key.Escape);
        Assert.False(progress.IsShown);
    }
}
