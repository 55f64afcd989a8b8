/// <summary>
/// The shipped balance data against the rules the battle and the models rely on, so that a bad edit
/// fails the build instead of a player's game.
/// </summary>
public sealed class BuiltInConfigTests
{
    /// <summary>
    /// Read anew for each test. If the shipped answer cannot be parsed, the constructor throws and
    /// each test of this class fails.
    /// </summary>
    private readonly RemoteConfigsService _configs = BuiltInConfig.Read();

    // The level number starts at 1 and picks entry (number mod count), so entry 1 is played first and
    // entry 0 last.
    private IEnumerable<(int Number, LevelConfig Level)> LevelsInPlayOrder()
    {
        var levels = _configs.LevelsConfig!.levels!;
        // With 15 entries, numbers 1 to 14 pick the entries of the same index, and number 15 gives
        // 15 mod 15 = 0.
        for (var number = 1; number <= levels.Count; number++) yield return (number, levels[number % levels.Count]);
    }

    /// <summary>
    /// Follows the coin rule of the battle: name length times kind plus one, for each zombie. Three
    /// zombies of kind 0 with three letters and one of kind 1 with four letters pay 9 + 8 = 17.
    /// </summary>
    private static int Pay(LevelConfig level) => level.enemies!.Sum(e => e.count * e.nameLength * ((int)e.type + 1));

    [Fact]
    public void Every_record_is_present()
    {
        Assert.NotNull(_configs.GameConfigs);
        Assert.NotNull(_configs.LevelsConfig);
        Assert.NotNull(_configs.EnemyConfig);
        Assert.NotNull(_configs.EnemiesNameConfigs);
        Assert.NotNull(_configs.SkinCollection);
        Assert.NotNull(_configs.ChestsConfig);
        Assert.NotNull(_configs.PeriodicGiftConfig);
    }

    [Fact]
    public void Every_level_has_a_roster_its_start_zombies_fit_into_and_names_of_two_letters_or_more()
    {
        Assert.True(_configs.LevelsConfig!.levels!.Count >= 12);
        foreach (var (number, level) in LevelsInPlayOrder())
        {
            Assert.True(level.TotalEnemies > 0, $"level {number} has no zombies");
            Assert.All(level.enemies!, e =>
            {
                Assert.True(e.count > 0, $"level {number} has an empty spawn group");
                Assert.True(e.nameLength >= 2, $"level {number} uses names of length {e.nameLength}");
                // The kind is a plain number in the JSON, and a number without an enum member
                // would still convert, so it has to be checked here.
                Assert.True(Enum.IsDefined(e.type), $"level {number} uses kind {(int)e.type}");
            });
            // The opening zombies come out of the roster and stand on the near ways, so the
            // smaller of the two numbers is the limit. Zero is allowed.
            Assert.InRange(level.startEnemiesCount, 0, Math.Min(level.TotalEnemies, LevelSceneLayout.NearWays));
        }
    }

    [Fact]
    public void Every_name_length_a_level_uses_has_more_first_letters_than_zombies_can_be_alive_at_once()
    {
        var names = _configs.EnemiesNameConfigs!;
        foreach (var (number, level) in LevelsInPlayOrder())
        {
            // Each living zombie holds one way, and a new one must not share a first letter with any of them.
            var aliveAtOnce = Math.Min(level.TotalEnemies, LevelSceneLayout.TotalWays);
            foreach (var length in level.enemies!.Select(e => e.nameLength).Distinct())
            {
                // Names of other lengths cannot help out, so the first letters are counted for
                // each length alone. Several names with the same first letter count once.
                var firstLetters = names.GetNames(length).Select(n => n[0]).Distinct().Count();
                // The comparison is strict to keep a letter free even when the limit is reached:
                // with up to four alive, five first letters are needed.
                Assert.True(firstLetters > aliveAtOnce,
                    $"level {number}: {firstLetters} first letters for length {length}, up to {aliveAtOnce} zombies alive");
            }
        }
    }

    [Fact]
    public void Names_are_distinct_lower_case_letters_the_keyboard_types()
    {
        var names = _configs.EnemiesNameConfigs!.names!;
        var keys = KeyboardLayout.Characters.ToHashSet();
        // The inner check passes for an empty name, as it has no characters to look at. The
        // pattern below needs at least one letter and so catches that case.
        Assert.All(names, n => Assert.All(n, c => Assert.Contains(c, keys)));
        Assert.All(names, n => Assert.Matches("^[a-z]+$", n));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Levels_rise_gently_from_a_short_slow_first_level()
    {
        // Index 0 holds level 1, so played[i] is level i + 1, as the messages below say.
        var played = LevelsInPlayOrder().Select(p => p.Level).ToList();
        var first = played[0];
        Assert.All(first.enemies!, e => Assert.True(e.type != EnemyType.ZombieRunner && e.nameLength <= 4));
        Assert.True(first.TotalEnemies <= 5);
        // The last level played is entry 0 of the file, so an edit to the first entry there
        // changes the end of the game.
        Assert.Contains(played[^1].enemies!, e => e.type == EnemyType.ZombieRunner && e.nameLength >= 7);
        for (var i = 1; i < played.Count; i++)
        {
            Assert.True(played[i].TotalEnemies >= played[i - 1].TotalEnemies, $"level {i + 1} has fewer zombies than level {i}");
            // A level may have as many zombies as the one before or up to three more: after five
            // come five to eight.
            Assert.True(played[i].TotalEnemies <= played[i - 1].TotalEnemies + 3, $"level {i + 1} jumps in size");
            // Pay may stay level but not fall, even when the mix of kinds and name lengths
            // changes.
            Assert.True(Pay(played[i]) >= Pay(played[i - 1]), $"level {i + 1} pays less than level {i}");
        }
    }

    [Fact]
    public void Speeds_rise_from_crawler_to_runner()
    {
        var speeds = _configs.EnemyConfig!;
        // A speed of zero would leave crawlers standing, and a level with nobody typing would
        // never end.
        Assert.True(speeds.crawlerSpeed > 0);
        Assert.True(speeds.walkerSpeed > speeds.crawlerSpeed);
        Assert.True(speeds.runnerSpeed > speeds.walkerSpeed);
    }

    [Fact]
    public void The_skin_collection_holds_default_and_eight_more_with_icons_and_a_rising_random_price()
    {
        var collection = _configs.SkinCollection!;
        var skins = collection.Skins!;
        Assert.NotNull(collection.GetByID("default"));
        Assert.True(skins.Count(s => s.Id != "default") >= 8);
        Assert.Equal(skins.Count, skins.Select(s => s.Id).Distinct().Count());
        // The icon is found by name, so renaming a skin means renaming its icon too.
        Assert.All(skins, s => Assert.Equal("skin_" + s.Id, s.IconName));
        // A random draw needs at least one skin that is not excluded and has a probability above
        // zero.
        Assert.Contains(skins, s => !s.ExcludeFromRandomSkin && s.Probability > 0);
        Assert.All(skins.Where(s => s.Id != "default"), s => Assert.True(s.CoinsCost > 0));

        var prices = collection.RandomSkinBuyCostProgression!;
        Assert.NotEmpty(prices);
        Assert.True(prices[0] > 0);
        // Strictly rising: two equal prices in a row fail as well.
        for (var i = 1; i < prices.Count; i++) Assert.True(prices[i] > prices[i - 1]);
        // Offering more random purchases than skins that can be drawn would sell nothing.
        Assert.True(prices.Count <= skins.Count(s => !s.ExcludeFromRandomSkin && s.Probability > 0));
    }

    [Fact]
    public void Chests_and_gifts_pay_in_proportion_to_a_level()
    {
        var pays = LevelsInPlayOrder().Select(p => Pay(p.Level)).OrderBy(p => p).ToList();
        // The pays are sorted, so the middle one is the median. With 15 levels this is index 7,
        // and with an even count it is the upper of the two middle values.
        var medianLevel = pays[pays.Count / 2];

        var chests = _configs.ChestsConfig!;
        // Keeps MinCoins at 1 or more and below MaxCoins, so the range holds at least one amount.
        Assert.InRange(chests.MinCoins, 1, chests.MaxCoins - 1);
        // MaxCoins itself is treated as out of reach. For 10 and 20 the amounts run from 10 to 19,
        // with a mean of 14.5.
        var meanChest = (chests.MinCoins + chests.MaxCoins - 1) / 2.0;
        // An average chest is worth between a tenth and a half of the median level, so changing
        // the pay of levels can make this fail with the chests untouched.
        Assert.InRange(meanChest, medianLevel / 10.0, medianLevel / 2.0);
        Assert.True(chests.GiveSkinInOpenedChestNumber > 0);
        Assert.True(chests.CountAdditionalKeysPerAdShow > 0);
        Assert.True(chests.CountShowAdPerOneChestsWindow >= 0);

        var boxes = _configs.PeriodicGiftConfig!.GiftBoxs!;
        Assert.NotEmpty(boxes);
        Assert.Equal(boxes.Count, boxes.Select(b => b.Id).Distinct().Count());
        Assert.All(boxes, b =>
        {
            Assert.True(b.TimePeriodSeconds > 0);
            // The sorted pays give the bounds: no less than the poorest level and at most twice
            // the richest.
            Assert.InRange(b.CoinsCount, pays[0], pays[^1] * 2);
            // A box without a skin id gives coins alone, but an id that is present must exist in
            // the collection.
            if (!string.IsNullOrEmpty(b.SkinId)) Assert.NotNull(_configs.SkinCollection!.GetByID(b.SkinId));
        });
    }
}
