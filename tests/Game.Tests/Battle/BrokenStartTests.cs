using Engine;

namespace Game.Tests.Battle;

/// <summary>A start on a broken saved configuration or a level that cannot be set up still plays.</summary>
public sealed class BrokenStartTests
{
    public static TheoryData<string> BrokenConfigs()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in BrokenStores.Configs(BuiltInConfig.Text())) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_start_on_a_broken_saved_copy_reaches_the_menu_and_wins_level_1_on_the_built_in_copy(string name)
    {
        var broken = BrokenStores.Configs(BuiltInConfig.Text()).Single(c => c.Name == name).Answer;
        using var game = new BattleFixture(BuiltInConfig.Text(), beforeOpening: world =>
        {
            // Not a first start, or the saved copy would be dropped as after an update.
            world.Prefs.SetString("lastBuildVersionKey", world.App.Version);
            world.Prefs.SetString(RemoteConfigsService.CONFIG_FROM_PREFS_KEY, broken);
        });

        game.Play();
        while (game.Level.State == LevelStateType.Started) game.KillNext();

        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.Equal(2, game.Models.LevelsModel.CurLevel);
        Assert.Contains(game.Errors, e => e.Contains("cannot be played", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_that_cannot_be_set_up_fails_on_its_own_and_the_next_try_plays()
    {
        using var game = new BattleFixture(BuiltInConfig.Text());
        var configs = game.World.FindFirst<RemoteConfigsService>()!;
        var good = configs.LevelsConfig;
        // Records changed behind the checks' back: the set-up meets a null entry.
        configs.LevelsConfig = new LevelsConfig { levels = [null!, null!] };
        game.ToMainScreen();
        Assert.Contains(game.Errors, e => e.StartsWith("Level 1 could not be set up: ", StringComparison.Ordinal));

        game.Logic.MainScreen.PlayButton.Tap();
        game.Host.Step();
        Assert.True(game.Logic.LoseScreen.IsShown);
        Assert.Equal(1, game.Models.LevelsModel.CurLevel);

        configs.LevelsConfig = good;
        game.StepSeconds(game.Logic.LoseScreen.ShowDelay + FadingResultUI.FadeSeconds + 0.1f);
        Assert.True(game.Logic.LoseScreen.ActionButton.Tap());
        game.ToStartedLevel();
    }
}
