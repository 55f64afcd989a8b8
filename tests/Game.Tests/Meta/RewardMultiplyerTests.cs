/*
 * The bonus offered after a win is checked first on its screen alone and then in played levels.
 * Shown directly, the screen must format the amounts, report a claim through the callback it was
 * given and take only one claim per showing. In a played level the bonus equals the coins earned
 * by the kills, and the multiplied claim is open only when no letter was missed. The coins are
 * compared before and after the claim, so both the offer and its payment are covered.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Meta;

public sealed class RewardMultiplyerTests
{
    private static BattleFixture Menu()
    {
        var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 3)) }));
        game.ToMainScreen();
        return game;
    }

    /// <summary>
    /// Amounts are grouped by thousands with a space. The last case gives 1 073 741 823 * 3 = 3 221
    /// 225 469, above the int limit of 2 147 483 647, so both the text and the reported amount must
    /// stop at that limit.
    /// </summary>
    [Theory]
    [InlineData(1500, 3, "+ 4 500", "Claim 1 500", "x3", 4500)]
    [InlineData(0, 2, "+ 0", "Claim 0", "x2", 0)]
    [InlineData(99999, 4, "+ 399 996", "Claim 99 999", "x4", 399996)]
    // Too wide for a 32-bit counter: the most it can hold, not a wrapped negative amount.
    [InlineData(int.MaxValue / 2, 3, "+ 2 147 483 647", "Claim 1 073 741 823", "x3", int.MaxValue)]
    public void The_offer_reads_the_amounts_grouped_and_each_button_reports_its_amount_once(int reward, int factor, string multiplied,
        string plain, string factorText, int multipliedAmount)
    {
        using var game = Menu();
        var ui = game.Logic.WinBonusScreen!;
        var reported = new List<(string, int)>();
        // The label stored with each amount tells which of the two callbacks ran, which matters in
        // the zero case where both amounts are equal.
        ui.Show(reward, factor, n => reported.Add(("x", n)), n => reported.Add(("plain", n)));
        game.Host.Step();
        Assert.Equal(multiplied, ui.MultiplyedRewardText.Text);
        Assert.Equal(plain, ui.RewardText.Text);
        Assert.Equal(factorText, ui.MultiplyerText.Text);

        Assert.True(ui.ClaimWithMultiplyerButton.Tap());
        // The host has not closed it yet: a second tap of either button reports nothing.
        ui.ClaimWithMultiplyerButton.Tap();
        ui.ClaimWithoutMultiplyerButton.Tap();
        // The whole list is compared, so a report from either of the two extra taps would show up
        // here.
        Assert.Equal(new[] { ("x", multipliedAmount) }, reported);

        // Shown afresh, the plain claim reports the plain amount.
        ui.Show(reward, factor, n => reported.Add(("x", n)), n => reported.Add(("plain", n)));
        game.Host.Step();
        Assert.True(ui.ClaimWithoutMultiplyerButton.Tap());
        Assert.Equal(("plain", reward), reported[^1]);
    }

    [Fact]
    public void Shown_again_while_open_the_offer_is_refreshed_and_bound_once()
    {
        using var game = Menu();
        var ui = game.Logic.WinBonusScreen!;
        var paid = new List<int>();
        ui.Show(100, 2, paid.Add, paid.Add);
        ui.Show(1500, 3, paid.Add, paid.Add);
        Assert.Equal("+ 4 500", ui.MultiplyedRewardText.Text);
        // The second Show must replace the first one's listeners; adding to them would pay the
        // claim twice.
        Assert.Equal(1, ui.ClaimWithMultiplyerButton.ListenerCount);
        Assert.Equal(1, ui.ClaimWithoutMultiplyerButton.ListenerCount);
        game.Host.Step();
        ui.ClaimWithMultiplyerButton.Tap();
        // Paid from the second offer, 1500 * 3, with nothing from the first one of 100 * 2.
        Assert.Equal(new[] { 4500 }, paid);
    }

    [Fact]
    public void A_flawless_win_offers_the_multiplied_bonus_and_enter_claims_it_on_top_of_the_kills()
    {
        using var game = Menu();
        game.Logic.MainScreen.PlayButton.Tap();
        game.Host.Step();
        game.WinLevel();
        Assert.Equal(0, game.Level.MissedLetters);
        // Read before the bonus, so this is what the kills paid, and the same amount is the base
        // of the bonus.
        var paid = game.Models.CoinsModel.CoinsCount;
        Assert.True(paid > 0);

        game.Continue();
        var ui = game.Logic.WinBonusScreen!;
        Assert.True(ui.IsShown);
        Assert.Equal($"Claim {paid}", ui.RewardText.Text);
        Assert.Equal($"x{EconomyRules.WinBonusMultiplier}", ui.MultiplyerText.Text);
        Assert.Contains("missed letter", ui.NoteText!.Text);
        Assert.True(ui.ClaimWithMultiplyerButton.IsTappableInHierarchy);

        game.Press(Key.Enter);
        // The bonus comes on top of the kills: with 6 coins from the kills the total is 6 + 6 *
        // WinBonusMultiplier.
        var total = paid + paid * EconomyRules.WinBonusMultiplier;
        Assert.Equal(total, game.Models.CoinsModel.CoinsCount);
        Assert.Equal($"{{\"CoinsCount\":{total}}}", game.World.Prefs.GetString("CoinsModel"));
        Assert.False(ui.IsShown);
        game.ToMainScreen();
        Assert.Equal(2, game.Models.LevelsModel.CurLevel);
    }

    [Fact]
    public void A_letter_that_aims_at_nothing_costs_the_flawless_rewards_as_it_costs_accuracy()
    {
        using var game = Menu();
        game.Logic.MainScreen.PlayButton.Tap();
        game.Host.Step();
        // Picks a letter that starts no enemy's name, so it cannot take aim. With two enemies at
        // most two of the five letters are ruled out.
        var stray = "qxzjv".First(c => game.Level.Enemies.All(e => e.Name[0] != c));
        game.Type(stray.ToString());
        // Nothing was aimed at, so the miss belongs to no enemy and has to be counted by the level
        // itself.
        Assert.Null(game.Level.CurrentEnemy);
        game.WinLevel();
        game.StepSeconds(2);
        Assert.NotEqual("100%", game.Logic.WinScreen.TypingPanel!.Values[0].Text);

        game.Continue();
        var ui = game.Logic.WinBonusScreen!;
        // Tap answers false for a button that is off, so this checks the refusal and claims
        // nothing.
        Assert.False(ui.ClaimWithMultiplyerButton.Tap());
        Assert.Contains("1 missed letter", ui.NoteText!.Text);
        Assert.Equal(0, game.Logic.FlawlessLevels);
    }

    [Fact]
    public void After_a_missed_letter_the_multiplied_claim_is_off_says_why_and_esc_takes_the_plain_bonus()
    {
        using var game = Menu();
        game.Logic.MainScreen.PlayButton.Tap();
        game.Host.Step();
        game.KillNext();
        Enemy? next = null;
        Assert.True(game.Host.StepUntil(() => (next = game.VisibleEnemy()) != null, 3000));
        // The first letter takes aim at the enemy, so the wrong one that follows counts against
        // its second letter.
        game.Type(next!.Name[..1]);
        // "q" is wrong unless the name's second letter is "q", and then "z" is.
        game.Type(next.Name[1] == 'q' ? "z" : "q");
        // The miss does not undo the first letter, so typing goes on from the second one.
        game.Type(next.Name[1..]);
        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.Equal(1, game.Level.MissedLetters);
        var paid = game.Models.CoinsModel.CoinsCount;

        game.Continue();
        var ui = game.Logic.WinBonusScreen!;
        Assert.False(ui.ClaimWithMultiplyerButton.Tap());
        Assert.Contains("1 missed letter", ui.NoteText!.Text);
        Assert.Equal(paid, game.Models.CoinsModel.CoinsCount);

        game.Press(Key.Escape);
        // Escape does not give up the bonus: it pays the plain amount, as much again as the kills
        // paid.
        Assert.Equal(paid * 2, game.Models.CoinsModel.CoinsCount);
        Assert.False(ui.IsShown);
        game.ToMainScreen();
    }

    [Fact]
    public void The_bot_claims_the_bonus_and_plays_on()
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 3)), BattleFixture.Entry(1, (2, 0, 3)) }));
        var bot = game.Logic.Owner.AddComponent<AutoPlayer>();
        var claimed = new List<int>();
        // Kills raise this event as well; keeping only changes made while the bonus screen is up
        // leaves the claims.
        game.Models.CoinsModel.CoinsChangedEvent += (_, diff) =>
        {
            if (game.Logic.WinBonusScreen!.IsShown) claimed.Add(diff);
        };
        bot.Setup(game.Logic, seed: 3, charsPerSecond: 6, mistakeRate: 0f, levels: 2);
        // The limit is in frames and only stops a stuck bot from running forever.
        Assert.True(game.Host.StepUntil(() => bot.Finished, 30 * 240));
        Assert.Equal(2, bot.LevelsWon);
        // Two crawlers of three letters pay 6; without a miss the bot takes the multiplied bonus.
        Assert.Equal(new[] { 6 * EconomyRules.WinBonusMultiplier }, claimed);
    }
}
