using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Comfort;

/// <summary>The difficulty as a slow typist feels it: the bot plays the game's own levels at one steady speed.</summary>
public sealed class CalmBotTests
{
    /// <summary>Plays <paramref name="level"/> of the built-in configuration once; true when the bot won it.</summary>
    private static bool BotWins(string difficulty, int level, float charsPerSecond)
    {
        using var game = new BattleFixture(BuiltInConfig.Text(), seed: 11, beforeOpening: w =>
        {
            w.Prefs.SetString("GameSettingsModel", "{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true,\"Difficulty\":\"" + difficulty + "\"}");
            w.Prefs.SetString("LevelsModel", "{\"CurLevel\":" + level + "}");
        });
        var bot = game.Logic.Owner.AddComponent<AutoPlayer>();
        bot.Setup(game.Logic, seed: 3, charsPerSecond, mistakeRate: 0.06f);
        Assert.True(game.Host.StepUntil(() => bot.LevelsWon + bot.LevelsLost > 0, 30 * 60 * 10), "the level never ended");
        Assert.Equal(difficulty == "CALM" ? GameDifficulty.Calm : GameDifficulty.Normal, game.Level.Difficulty);
        return bot.LevelsWon > 0;
    }

    [Theory]
    [InlineData(5, 1.5f)]
    [InlineData(8, 2.0f)]
    public void A_typist_too_slow_for_a_level_at_normal_wins_it_at_calm(int level, float charsPerSecond)
    {
        Assert.False(BotWins("NORMAL", level, charsPerSecond), $"at {charsPerSecond} letters a second the bot won level {level} at NORMAL already");
        Assert.True(BotWins("CALM", level, charsPerSecond), $"at {charsPerSecond} letters a second the bot lost level {level} at CALM too");
    }
}
