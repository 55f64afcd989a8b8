/*
 * Pins down how a configuration answer becomes typed records and how those records are searched.
 * An answer is JSON whose entries each carry an ident and a record, itself JSON held in a string.
 * ReadAnswer goes through the static reader and returns the records alone, while the tests that
 * call ParceConfigCollection on a service also cover what it keeps between answers and after a
 * failure. The lookup tests build records by hand and need no answer.
 */
using Newtonsoft.Json;

public sealed class ConfigRecordsTests
{
    // The records as read, before the checks that decide whether the game can play them.
    private static ConfigRecords ReadAnswer(string answer) => RemoteConfigsService.ReadRecords(answer);

    [Fact]
    public void A_record_ignores_keys_it_does_not_know_and_leaves_missing_ones_empty()
    {
        // A number missing from the text reads as 0, and a missing list, as in levels below, stays
        // null, so readers of a record must allow for both.
        var chests = ReadAnswer(ConfigAnswers.Answer(("chests", """{"MinCoins":10,"Extra":{"a":[1]},"GiveSkinInOpenedChestNumber":5}"""))).ChestsConfig!;
        Assert.Equal(10, chests.MinCoins);
        Assert.Equal(0, chests.MaxCoins);
        Assert.Equal(5, chests.GiveSkinInOpenedChestNumber);

        var levels = ReadAnswer(ConfigAnswers.Answer(("levels", "{}"))).LevelsConfig!;
        Assert.Null(levels.levels);
    }

    [Fact]
    public void Every_record_of_the_set_is_read_under_its_own_ident_into_its_own_place()
    {
        // Reflection ties the slots to the fields: a public field added to ConfigRecords without a
        // slot of its own makes the counts differ.
        var fields = typeof(ConfigRecords).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        Assert.Equal(fields.Length, ConfigRecords.Slots.Select(s => s.Ident).Distinct().Count());
        var placed = new HashSet<string>();
        foreach (var slot in ConfigRecords.Slots)
        {
            // An empty object is enough to make a record non-null, so the one field that is filled
            // shows where the slot writes.
            var records = ReadAnswer(ConfigAnswers.Answer((slot.Ident, "{}")));
            var held = fields.Where(f => f.GetValue(records) != null).Select(f => f.Name).ToList();
            Assert.True(held.Count == 1 && slot.IsHeld(records), $"{slot.Ident} fills {string.Join(", ", held)}");
            // Add returns false for a name already in the set, which catches two slots that write
            // to the same field.
            Assert.True(placed.Add(held[0]), $"{slot.Ident} fills {held[0]} again");
        }
    }

    [Theory]
    [InlineData("2", EnemyType.ZombieRunner)]
    [InlineData("\"ZombieWalker\"", EnemyType.ZombieWalker)]
    public void A_kind_reads_as_its_number_or_its_name(string json, EnemyType expected)
    {
        // The kind is put in as raw JSON, so 2 arrives as a number and the quoted case as a
        // string. The second group has no type but still counts towards the total, 3 + 2 = 5.
        var document = "{\"levels\":[{\"enemies\":[{\"count\":3,\"type\":" + json + ",\"nameLength\":4},{\"count\":2}]}]}";
        var level = ReadAnswer(ConfigAnswers.Answer(("levels", document))).LevelsConfig!.levels![0];
        Assert.Equal(expected, level.enemies![0].type);
        Assert.Equal(5, level.TotalEnemies);
    }

    [Fact]
    public void Names_are_chosen_by_exact_length_in_configuration_order_as_a_fresh_list()
    {
        var names = new EnemiesNameConfigs { names = ["cat", "apple", "dog", "ox", "ant"] };
        Assert.Equal(["cat", "dog", "ant"], names.GetNames(3));
        var copy = names.GetNames(3);
        // Clearing the returned list must leave the configuration as it was, or one caller could
        // empty the names for the next.
        copy.Clear();
        Assert.Equal(3, names.GetNames(3).Count);
        Assert.Empty(names.GetNames(9));
        Assert.Empty(new EnemiesNameConfigs().GetNames(3));
    }

    [Fact]
    public void A_drawn_name_has_the_length_asked_for_and_every_one_of_them_comes_up()
    {
        using var world = new ConfigWorld();
        var names = new EnemiesNameConfigs { names = ["cat", "apple", "dog", "ant"] };
        // With even draws from three names, the chance that a given one never comes up is
        // (2/3)^200, small enough to leave the draw unseeded.
        var drawn = Enumerable.Range(0, 200).Select(_ => names.GetName(3)).ToHashSet();
        Assert.Equal(["ant", "cat", "dog"], drawn.Order());
        // GetName has nothing to return when no name fits and throws, where GetNames gives an
        // empty list.
        Assert.Throws<InvalidOperationException>(() => names.GetName(4));
    }

    [Fact]
    public void Skins_and_gift_boxes_are_found_by_exact_id_first_in_order()
    {
        var skins = new SkinCollectionConfig
        {
            Skins = [new SkinConfig { Id = "red", CoinsCost = 1 }, new SkinConfig { Id = "Blue" }, new SkinConfig { Id = "red", CoinsCost = 2 }],
        };
        // Of two skins with the same id the first wins, hence cost 1. Case counts, so "blue" does
        // not find "Blue", and a collection without a list finds nothing.
        Assert.Equal(1, skins.GetByID("red")!.CoinsCost);
        Assert.Null(skins.GetByID("blue"));
        Assert.Null(new SkinCollectionConfig().GetByID("red"));

        var gifts = new PeriodicGiftConfig
        {
            GiftBoxs = [new PeriodicGiftBoxConfig { Id = "a", CoinsCount = 1 }, new PeriodicGiftBoxConfig { Id = "a", CoinsCount = 2 }],
        };
        Assert.Equal(1, gifts.GetById("a")!.CoinsCount);
        Assert.Null(gifts.GetById("b"));
    }

    [Fact]
    public void An_answer_replaces_only_the_records_it_carries_and_ignores_unknown_idents()
    {
        var service = new RemoteConfigsService();
        // The text under "weather" would raise an error if it were parsed, so this also shows that
        // a record with an unknown ident is skipped unread.
        service.ParceConfigCollection(ConfigAnswers.Answer(("levels", ConfigAnswers.Levels), ("weather", "not json at all")));
        Assert.Equal(1, service.LevelsConfig!.levels![0].startEnemiesCount);
        Assert.Null(service.EnemyConfig);
        Assert.Null(service.SkinCollection);

        var before = service.LevelsConfig;
        service.ParceConfigCollection(ConfigAnswers.Answer(("enemy", ConfigAnswers.Enemy)));
        // The same object must remain, not an equal copy: a record that is absent from the answer
        // is left untouched.
        Assert.Same(before, service.LevelsConfig);
        Assert.Equal(2f, service.EnemyConfig!.runnerSpeed);
    }

    [Fact]
    public void A_record_given_twice_ends_as_the_later_one()
    {
        var service = ReadAnswer(ConfigAnswers.Answer(("chests", """{"MinCoins":1}"""), ("chests", """{"MinCoins":2}""")));
        Assert.Equal(2, service.ChestsConfig!.MinCoins);
    }

    [Fact]
    public void A_failing_entry_stops_the_answer_after_the_entries_before_it()
    {
        // The middle entry fails because 1.5 does not fit a whole count. Entries are taken in
        // order, so enemy is already in place when the exception comes, and chests is never
        // reached.
        var answer = ConfigAnswers.Answer(("enemy", ConfigAnswers.Enemy), ("levels", """{"levels":[{"startEnemiesCount":1.5}]}"""),
            ("chests", ConfigAnswers.Chests));
        var service = new RemoteConfigsService();
        Assert.ThrowsAny<JsonException>(() => service.ParceConfigCollection(answer));
        Assert.NotNull(service.EnemyConfig);
        Assert.Null(service.LevelsConfig);
        Assert.Null(service.ChestsConfig);
    }

    /// <summary>
    /// The cases break at different depths: the whole text, the data object, an entry, and the
    /// record inside its string. ThrowsAny also accepts types derived from JsonException. The fuzz
    /// test counts only that family and InvalidDataException as a refusal, so an error of another
    /// type would escape there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"data\":null}")]
    [InlineData("{\"data\":[1]}")]
    [InlineData("{\"data\":{\"x\":null}}")]
    [InlineData("{\"data\":{\"x\":{\"ident\":\"levels\"}}}")]
    [InlineData("{\"data\":{\"x\":{\"ident\":\"levels\",\"data\":\"null\"}}}")]
    [InlineData("{\"data\":{\"x\":{\"ident\":\"levels\",\"data\":\"[1,2]\"}}}")]
    [InlineData("{\"data\":{\"x\":{\"ident\":\"levels\",\"data\":\"{\\\"levels\\\":{}}\"}}}")]
    [InlineData("{\"data\":")]
    public void An_answer_that_does_not_read_raises_a_json_error(string answer)
    {
        Assert.ThrowsAny<JsonException>(() => new RemoteConfigsService().ParceConfigCollection(answer));
    }
}
