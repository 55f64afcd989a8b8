/*
 * Runs a whole one-level game through a battle fixture and watches it from the places where a
 * feature may hook in. One test wins the level and follows the steps after it up to the menu, one
 * leaves a started level, and one registers a window on the menu. Each records what its callbacks
 * receive in order and compares that record with the screens and models.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Flow;

/// <summary>The flow's controllers as a feature hooks into them: the loop's events and steps, and a window registered on the menu.</summary>
public sealed class FlowSeamsTests
{
    private static string OneLevel() => BattleFixture.Config(new[] { BattleFixture.Entry(1, (1, 0, 3)) });

    [Fact]
    public void A_won_level_is_told_once_with_its_number_and_typing_and_the_steps_after_it_run_in_order_before_the_menu()
    {
        using var game = new BattleFixture(OneLevel());
        var loop = game.Logic.Loop;
        var told = new List<string>();
        loop.LevelWon += o => told.Add($"won {o.Level} {o.Won} letters {o.Typing.Letters} missed {o.WrongLetters} paid {o.CoinsPaid}");
        loop.LevelLost += _ => told.Add("lost");
        Action? held = null;
        // This step keeps its continuation instead of calling it, so the chain stops here until
        // the test calls held. That shows step 2 and the menu wait for it.
        loop.AddStepAfterWin((o, next) =>
        {
            told.Add("step 1");
            held = next;
        });
        loop.AddStepAfterWin((o, next) =>
        {
            told.Add("step 2");
            next();
        });

        game.Play();
        loop.MenuOpened += () => told.Add("menu");
        var name = game.KillNext().Name;
        // The level has a single enemy, so one kill wins it. A three-letter name gives 3 letters,
        // 0 missed and 3 coins paid.
        Assert.Equal(new[] { $"won 1 True letters {name.Length} missed 0 paid {name.Length}" }, told);

        // The win bonus, the step the rewards added first, comes before the steps added later.
        game.Continue();
        Assert.True(game.Logic.WinBonusScreen!.IsShown);
        game.Press(Key.Enter);
        Assert.Equal("step 1", told[^1]);
        Assert.False(game.Logic.MainScreen.IsShown);
        held!();
        Assert.Equal(new[] { "step 1", "step 2", "menu" }, told.Skip(1));
        Assert.True(game.Logic.MainScreen.IsShown);
    }

    [Fact]
    public void Leaving_a_started_level_keeps_its_letters_tells_the_listeners_and_opens_the_menu_on_the_same_level()
    {
        using var game = new BattleFixture(OneLevel());
        LevelOutcome? left = null;
        game.Logic.Loop.LevelLeft += o => left = o;
        // No level has been started yet, so there is none to leave and the call returns false.
        Assert.False(game.Logic.Loop.LeaveLevel());

        game.Play();
        game.Type("zq");
        Assert.True(game.Logic.Loop.LeaveLevel());

        Assert.NotNull(left);
        // Both letters were wrong, yet Typing.Letters is 2: it counts letters typed, not only
        // right ones.
        Assert.Equal((1, false, 2), (left!.Level, left.Won, left.Typing.Letters));
        Assert.Equal(2, game.Models.KeyMapModel.Keys.Values.Sum(k => k.Wrong));
        game.ToMainScreen();
        Assert.Equal(1, game.Models.LevelsModel.CurLevel);
        Assert.False(game.Logic.KeyboardScreen.IsShown);
        Assert.Equal(LevelStateType.Preload, game.Level.State);
    }

    [Fact]
    public void A_window_registered_on_the_menu_opens_from_its_button_only_while_the_menu_shows_and_closes_when_a_level_starts()
    {
        using var game = new BattleFixture(OneLevel());
        var button = new SceneObject(game.World, "Open", game.Logic.MainScreen.Transform).AddComponent<Button>();
        var events = new List<string>();
        game.Logic.Menu.Register(button, () => events.Add("open"), () => events.Add("close"));
        // Registering hides the button at once, and it stays hidden until the menu shows.
        Assert.False(button.Owner.ActiveSelf);

        game.ToMainScreen();
        Assert.True(button.Owner.ActiveSelf);
        button.Tap();
        Assert.Equal(new[] { "open" }, events);

        game.Play();
        Assert.Equal(new[] { "open", "close" }, events);
        Assert.False(button.Owner.ActiveSelf);
    }
}
