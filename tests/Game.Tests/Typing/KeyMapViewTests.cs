/*
 * Checks the keyboard screen that shows how often each letter is missed. The first two tests run a
 * whole game from a stored or an empty key map and open the screen with the main screen's button;
 * the last calls the colour function directly.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Typing;

public sealed class KeyMapViewTests
{
    private static string Config() => BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) });

    [Fact]
    public void The_menu_opens_the_keyboard_coloured_by_miss_rate_with_numbers_and_the_letters_missed_most()
    {
        const string map = """{"Keys":{"q":{"Right":2,"Missed":3,"Wrong":0},"e":{"Right":95,"Missed":5,"Wrong":1},"a":{"Right":40,"Missed":0,"Wrong":2},"z":{"Right":3,"Missed":1,"Wrong":0}}}""";
        using var game = new BattleFixture(Config(), beforeOpening: w => w.Prefs.SetString("KeyMapModel", map));
        game.ToMainScreen();
        var logic = game.Logic;
        Assert.True(logic.KeyMapButton!.Tap());
        var view = logic.KeyMapScreen!;
        Assert.True(view.IsShown);

        // The rate is missed over asked, where asked is Right + Missed: q has 3 of 2 + 3, which
        // gives 60%, and e has 5 of 100.
        Assert.Equal(("60%", "3/5"), (view.Tile('q').Rate.Text, view.Tile('q').Counts.Text));
        Assert.Equal(KeyMapUI.Weak, view.Tile('q').Cap.Color);
        Assert.Equal(KeyMapUI.Sure, view.Tile('a').Cap.Color);
        Assert.Equal(("-", ""), (view.Tile('m').Rate.Text, view.Tile('m').Counts.Text));
        Assert.Equal(KeyMapUI.Unseen, view.Tile('m').Cap.Color);
        // Ranked by the rate shown; z, asked only four times, is not ranked yet.
        Assert.Equal("Q 60%   E 5%", view.MostMissedText.Text);

        game.Host.StepFrames(15);
        Assert.True(view.CloseButton.Tap());
        Assert.False(view.IsShown);
        logic.MainScreen.PlayButton.Tap();
        Assert.False(logic.KeyMapButton.Owner.ActiveSelf);
    }

    [Fact]
    public void A_new_player_sees_grey_keys_and_an_invitation_to_play()
    {
        using var game = new BattleFixture(Config());
        game.ToMainScreen();
        game.Logic.KeyMapButton!.Tap();
        var view = game.Logic.KeyMapScreen!;
        Assert.Equal(KeyMapUI.NothingMissed, view.MostMissedText.Text);
        Assert.All(KeyboardLayout.Characters, c => Assert.Equal(KeyMapUI.Unseen, view.Tile(c).Cap.Color));
    }

    /// <summary>
    /// The scale reaches full red at a 30% miss rate: 3 of 20 is 15%, halfway, 3 of 10 is the end,
    /// and 9 of 10 is held there.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(3, 17, 0.5f)]
    [InlineData(3, 7, 1f)]
    [InlineData(9, 1, 1f)]
    public void Colours_run_from_green_through_yellow_to_red(int missed, int right, float towardsRed)
    {
        var c = KeyMapUI.ColorFor(new KeyTally { Missed = missed, Right = right });
        // Each half of the scale has its own blend, so 0 to 0.5 and 0.5 to 1 are both stretched to
        // 0 to 1.
        var expected = towardsRed <= 0.5f ? Color.Lerp(KeyMapUI.Sure, KeyMapUI.Shaky, towardsRed * 2) : Color.Lerp(KeyMapUI.Shaky, KeyMapUI.Weak, towardsRed * 2 - 1);
        Assert.Equal(expected.R, c.R, 3);
        Assert.Equal(expected.G, c.G, 3);
    }
}
