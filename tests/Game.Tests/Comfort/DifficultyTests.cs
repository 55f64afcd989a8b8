/*
 * Plays and scores battles under each difficulty to pin down what it changes: the enemies' walking
 * speed, the distance at which plates show, and the slot that keeps a level's typing best. Battle
 * stores the difficulty as settings text before the game opens, so it takes the same way in as a
 * player's saved choice. The results test needs no battle and submits to the model directly.
 */
using Game.Tests.Battle;

namespace Game.Tests.Comfort;

/// <summary>What a difficulty changes in a battle and where its results are kept.</summary>
public sealed class DifficultyTests
{
    /// <summary>
    /// The configured speed of 2 is the base for the speeds expected below.
    /// </summary>
    private static BattleFixture Battle(string difficulty) =>
        new(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(2, (4, 1, 3)) }, speed: 2f),
            beforeOpening: w => w.Prefs.SetString("GameSettingsModel",
                "{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true,\"Difficulty\":\"" + difficulty + "\"}"));

    /// <summary>
    /// Calm takes 0.6 of the base speed, 2 to 1.2, and hard 1.3 of it, 2 to 2.6. Hard leaves the
    /// show distance at the normal 25.
    /// </summary>
    [Theory]
    [InlineData("CALM", 1.2f, 35f)]
    [InlineData("NORMAL", 2f, 25f)]
    [InlineData("HARD", 2.6f, 25f)]
    public void The_zombies_walk_at_the_difficultys_share_of_their_speed_and_calm_plates_show_from_farther(string difficulty, float speed, float showDistance)
    {
        using var game = Battle(difficulty);
        game.Play();
        // Assert.All passes on an empty collection, so the checks below would prove nothing
        // without this.
        Assert.NotEmpty(game.Level.Enemies);
        Assert.All(game.Level.Enemies, e => Assert.Equal(speed, e.Mover.Speed, 4));
        Assert.All(game.Level.Enemies, e => Assert.Equal(showDistance, e.TextPlate.ShowDistance, 4));
    }

    [Fact]
    public void Typing_bests_are_kept_per_difficulty_and_normal_keeps_the_key_of_builds_without_difficulties()
    {
        using var world = new ConfigWorld();
        world.Prefs.SetString("TypingResultsModel", """{"Levels":{"3":{"Accuracy":0.5,"LettersPerMinute":100.0,"LongestRun":4,"WordsKilled":2}}}""");
        var results = world.StartModels(new RemoteConfigsService()).TypingResultsModel;

        Assert.Equal(100, results.BestOf(3)!.LettersPerMinute);
        Assert.Null(results.BestOf(3, GameDifficulty.Calm));
        Assert.Null(results.Submit(3, new TypingResult(10, 10, 60, 10, 3), GameDifficulty.Calm));
        // Submit returns the best held before the call: null for the first calm result, the stored
        // 100 letters a minute here. The new accuracy of 9 in 10 beats the stored 0.5.
        Assert.Equal(100, results.Submit(3, new TypingResult(10, 9, 60, 5, 3))!.LettersPerMinute);

        // Starting the models again over the same world shows that the results were written to the
        // preferences.
        var reread = world.StartModels(new RemoteConfigsService()).TypingResultsModel;
        Assert.Equal(1.0, reread.BestOf(3, GameDifficulty.Calm)!.Accuracy);
        Assert.Equal(0.9, reread.BestOf(3)!.Accuracy, 6);
        Assert.Null(reread.BestOf(3, GameDifficulty.Hard));
    }

    [Fact]
    public void A_level_won_at_calm_keeps_its_typing_under_calm_only()
    {
        using var game = Battle("CALM");
        game.Play();
        // Read before the win, so that the lookups name the level played even if winning moves
        // CurLevel on.
        var level = game.Models.LevelsModel.CurLevel;
        game.WinLevel();
        Assert.NotNull(game.Models.TypingResultsModel.BestOf(level, GameDifficulty.Calm));
        Assert.Null(game.Models.TypingResultsModel.BestOf(level));
    }

    [Fact]
    public void A_difficulty_chosen_on_the_menu_holds_for_the_level_set_up_behind_it()
    {
        using var game = Battle("NORMAL");
        game.ToMainScreen();
        // The change comes after the menu is up, with a level already set up as NORMAL, so that
        // level has to take the new difficulty on.
        game.Models.GameSettingsModel.ChangeDifficulty(GameDifficulty.Calm);
        game.Play();
        Assert.Equal(GameDifficulty.Calm, game.Level.Difficulty);
        Assert.All(game.Level.Enemies, e => Assert.Equal(1.2f, e.Mover.Speed, 4));
        Assert.All(game.Level.Enemies, e => Assert.Equal(35f, e.TextPlate.ShowDistance, 4));
    }
}
