/*
 * Pins the arithmetic of coins, keys, chests and skins, along with the draws of the skin roulette.
 * The rules are static methods fed with plain numbers and small config objects, so no game world
 * is started and each case stands alone. A missing config or price list is a valid input that
 * grants or sells nothing. The roulette takes its random numbers from a delegate, which lets a
 * test seed it or forbid its use.
 */
namespace Game.Tests.Rules;

public sealed class EconomyRulesTests
{
    private static ChestsConfig Chests(int perWin = 1, int extra = 2) => new() { KeysPerWonLevel = perWin, CountAdditionalKeysPerAdShow = extra };

    /// <summary>
    /// The factors are 1 for a crawler, 2 for a walker and 3 for a runner: a five-letter runner
    /// pays 5 x 3 = 15.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.ZombieCrawler, 4, 4)]
    [InlineData(EnemyType.ZombieWalker, 4, 8)]
    [InlineData(EnemyType.ZombieRunner, 5, 15)]
    [InlineData(EnemyType.ZombieRunner, 0, 0)]
    public void A_kill_pays_its_names_letters_times_its_kinds_factor(EnemyType kind, int letters, int coins) =>
        Assert.Equal(coins, KillPay.Coins(kind, letters));

    /// <summary>
    /// C# lets any int be cast to an enum, so `Factor` itself has to reject a value it has no case
    /// for.
    /// </summary>
    [Fact]
    public void A_kind_the_pay_does_not_know_is_an_error_not_a_guess() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => KillPay.Factor((EnemyType)7));

    /// <summary>
    /// A negative count in the config is raised to 0, so a win can never take keys away.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(true, 3, 3)]
    [InlineData(true, -2, 0)]
    [InlineData(false, 1, 0)]
    public void A_win_gives_the_records_keys_and_none_without_a_record(bool record, int perWin, int keys) =>
        Assert.Equal(keys, EconomyRules.WinKeys(record ? Chests(perWin) : null));

    [Theory]
    [InlineData(true, 2, false)]
    [InlineData(true, 3, true)]
    [InlineData(true, 9, true)]
    [InlineData(false, 9, false)]
    public void The_chests_open_with_three_keys_and_a_record(bool record, int keys, bool opens) =>
        Assert.Equal(opens, EconomyRules.CanOpenChests(record ? Chests() : null, keys));

    /// <summary>
    /// The grants equal the number of flawless levels, but only if each is worth something: with 0
    /// extra keys, even three such levels give no grants and an empty reason.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, "Win a level without a missed letter for +2 keys")]
    [InlineData(2, 3, 3, "No missed letter in a level: +2 keys for each such level")]
    [InlineData(0, 3, 0, "")]
    public void The_extra_keys_are_offered_once_a_flawless_level_and_not_at_all_when_they_would_be_none(int extra, int flawless, int grants, string reason) =>
        Assert.Equal((grants, reason), EconomyRules.ExtraKeysOffer(Chests(extra: extra), flawless));

    [Theory]
    [InlineData(2, 3, 2, 2)]
    [InlineData(5, 1, 0, 5)]
    [InlineData(2, 0, -1, 0)]
    [InlineData(0, 3, -1, 0)]
    public void A_claim_of_extra_keys_takes_one_flawless_level_and_pays_the_records_keys(int extra, int flawless, int left, int keys)
    {
        var claim = EconomyRules.ClaimExtraKeys(Chests(extra: extra), flawless);
        // A negative `left` in the data marks the cases where no claim is possible and null is
        // expected. Otherwise one level is used up: 3 become 2, and the config's key count is
        // paid.
        Assert.Equal(left < 0 ? null : (left, keys), claim);
    }

    /// <summary>
    /// The result is the smaller of cap and grants, and never below 0.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(0, 5, 0)]
    [InlineData(-2, 5, 0)]
    public void A_chests_window_hands_out_extra_keys_up_to_the_records_cap_and_what_was_earned(int cap, int grants, int presses) =>
        Assert.Equal(presses, EconomyRules.ExtraKeyPresses(new ChestsConfig { CountShowAdPerOneChestsWindow = cap }, grants));

    /// <summary>
    /// Positions count from 0 among nine chests, so the skin lies at giveAt - opened - 1: 12 - 10 -
    /// 1 = 1, and 12 - 3 - 1 = 8 is the last chest. With 12 opened the result is -1 and with 2
    /// opened it is 9, both outside the window, so the random position 5 is used. In the last two
    /// cases the difference exceeds an int and must not wrap to a valid position.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 5, 1)]
    [InlineData(12, 3, 5, 8)]
    [InlineData(12, 12, 5, 5)]
    [InlineData(12, 2, 5, 5)]
    [InlineData(12, int.MinValue, 5, 5)]
    [InlineData(int.MaxValue, -1, 5, 5)]
    public void The_skin_lies_in_the_chest_that_reaches_the_records_count_or_at_random(int giveAt, int opened, int random, int position) =>
        Assert.Equal(position, EconomyRules.SkinChestPosition(giveAt, opened, random, 9));

    /// <summary>
    /// A product above the int range stays at `int.MaxValue` instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(40, 3, 120)]
    [InlineData(int.MaxValue, 3, int.MaxValue)]
    [InlineData(0, 3, 0)]
    public void A_multiplied_claim_never_wraps_round(int reward, int multiplier, int paid) =>
        Assert.Equal(paid, EconomyRules.MultipliedClaim(reward, multiplier));

    /// <summary>
    /// `bought` is the index into the price list, so 1 gives 250, while 2 and -1 lie outside and
    /// give null. Having exactly the price is enough. Owning all skins blocks the purchase but
    /// leaves the price as it is.
    /// </summary>
    [Theory]
    [InlineData(0, false, 100, 100, true)]
    [InlineData(0, false, 99, 100, false)]
    [InlineData(1, false, 1000, 250, true)]
    [InlineData(2, false, 1000, null, false)]
    [InlineData(1, true, 1000, 250, false)]
    [InlineData(-1, false, 1000, null, false)]
    public void A_skin_costs_the_next_price_of_the_list_and_is_bought_with_enough_coins_while_one_is_left(
        int bought, bool allOwned, int coins, int? price, bool canBuy)
    {
        var prices = new List<int> { 100, 250 };
        Assert.Equal(price, EconomyRules.NextSkinPrice(prices, bought));
        Assert.Equal(canBuy, EconomyRules.CanBuySkin(prices, bought, allOwned, coins));
    }

    [Fact]
    public void Without_a_list_of_prices_no_skin_is_for_sale()
    {
        Assert.Null(EconomyRules.NextSkinPrice(null, 0));
        Assert.False(EconomyRules.CanBuySkin(null, 0, false, int.MaxValue));
    }

    /// <summary>
    /// The note has its own singular form for one missed letter.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Not a single missed letter: x3 is yours!")]
    [InlineData(1, false, "1 missed letter. Win a level without one to claim x3.")]
    [InlineData(4, false, "4 missed letters. Win a level without one to claim x3.")]
    public void Only_a_flawless_level_claims_the_bonus_multiplied(int wrong, bool multiplied, string note)
    {
        Assert.Equal(multiplied, EconomyRules.IsFlawless(wrong));
        Assert.Equal(note, EconomyRules.WinBonusNote(wrong));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_win_bonus_is_offered_only_for_a_level_that_paid(int paid, bool offered) =>
        Assert.Equal(offered, EconomyRules.OffersWinBonus(paid));
}

public sealed class SkinRouletteTests
{
    [Fact]
    public void The_roulette_lights_twice_the_closed_tiles_from_four_copies_of_each_so_one_tile_can_take_four()
    {
        string[] closed = ["ranger", "scout", "medic"];
        var most = 0;
        // The seeds are fixed, so the run is repeatable. If six tiles are drawn evenly from twelve
        // copies, one seed in eleven shows some tile four times (84 of 924 choices), so 300 seeds
        // are ample to reach the limit.
        for (var seed = 1; seed <= 300; seed++)
        {
            var random = new Random(seed);
            var draws = SkinRoulette.Draws(closed, n => random.Next(n)).ToList();
            Assert.Equal(6, draws.Count);
            Assert.Subset(closed.ToHashSet(), draws.ToHashSet());
            most = Math.Max(most, draws.GroupBy(d => d).Max(g => g.Count()));
        }
        // Equality checks both sides: no seed exceeds four copies, and at least one reaches four.
        Assert.Equal(4, most);
    }

    /// <summary>
    /// The delegate throws, so the test also shows that no random number is asked for when there is
    /// nothing to draw.
    /// </summary>
    [Fact]
    public void No_closed_tile_lights_nothing() => Assert.Empty(SkinRoulette.Draws(Array.Empty<string>(), _ => throw new InvalidOperationException()));
}
