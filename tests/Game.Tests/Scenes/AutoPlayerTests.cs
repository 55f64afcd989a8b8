/*
 * Checks that an `AutoPlayer` set to repeat a level stays on it after each win, by stepping one
 * game through three whole battles that start from a stored level 4.
 */
using Game.Tests.Battle;

namespace Game.Tests.Scenes;

public sealed class AutoPlayerTests
{
    [Fact]
    public void A_bot_told_to_repeat_a_level_plays_that_level_each_time_where_it_would_go_on()
    {
        using var game = new BattleFixture(BuiltInConfig.Text(), seed: 11, beforeOpening: w => w.Prefs.SetString("LevelsModel", "{\"CurLevel\":4}"));
        var bot = game.Logic.Owner.AddComponent<AutoPlayer>();
        bot.Setup(game.Logic, seed: 3, charsPerSecond: 12, mistakeRate: 0, repeatLevel: 4);
        var played = new List<int>();
        for (var i = 1; i <= 3; i++)
        {
            // Losses count too, so a lost battle ends the wait instead of using up its 18,000
            // steps.
            Assert.True(game.Host.StepUntil(() => bot.LevelsWon + bot.LevelsLost >= i, 30 * 60 * 10), $"level {i} never ended");
            played.Add(game.Level.LevelNumber);
        }
        Assert.Equal(new[] { 4, 4, 4 }, played);
        Assert.Equal(3, bot.LevelsWon);
    }
}
