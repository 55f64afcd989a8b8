/// <summary>
/// Checks how the player's models travel between memory and the JSON texts kept in the preferences,
/// one key for each model class. A test puts texts into `_world.Prefs` or sets the clock, calls
/// `StartModels` to load the models, then compares values and exact stored texts, so property
/// order, spacing and number format are pinned too. Seeding must come before `StartModels`, because
/// that call reads the texts. xUnit builds a new instance for each test case, so no case sees
/// another's `_world`, and `Dispose` releases it afterwards.
/// </summary>
public sealed class ModelPersistenceTests : IDisposable
{
    private readonly ConfigWorld _world = new();
    /// <summary>
    /// The order of the boxes matters: a new player's next gift is expected to be "A", the first
    /// one. The read-back test stores "B" so that a loaded value can be told from a fresh one.
    /// </summary>
    private readonly RemoteConfigsService _configs = new()
    {
        PeriodicGiftConfig = new PeriodicGiftConfig
        {
            GiftBoxs = [new PeriodicGiftBoxConfig { Id = "A", TimePeriodSeconds = 60 }, new PeriodicGiftBoxConfig { Id = "B", TimePeriodSeconds = 3600 }],
        },
    };

    public void Dispose() => _world.Dispose();

    private string Stored(string key) => _world.Prefs.GetString(key, "<none>");

    [Fact]
    public void A_new_player_gets_all_six_texts_written_at_the_first_start()
    {
        // A tick is 100 ns, so 1,234,500 ticks are 0.12345 s. With the zone's +05:30, 10:00 UTC is
        // stored as 15:30:00.12345.
        _world.Clock.UtcNow = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc).AddTicks(1234500);
        _world.StartModels(_configs);

        Assert.Equal("""{"SoundEnabled":true,"MusicEnabled":true,"VibroEnabled":true}""", Stored("GameSettingsModel"));
        Assert.Equal("""{"CoinsCount":0}""", Stored("CoinsModel"));
        Assert.Equal("""{"CurLevel":1}""", Stored("LevelsModel"));
        Assert.Equal("""{"OwnedSkinIds":["default"],"ActiveSkinId":"default","RandomOpenCount":0}""", Stored("SkinsModel"));
        Assert.Equal("""{"KeysCount":0,"OpenedChestsCount":0}""", Stored("ChestsModel"));
        Assert.Equal("""{"LastGiftCollectTime":"2026-03-01T15:30:00.12345+05:30","NextGiftBoxId":"A"}""", Stored("PeriodicGiftModel"));
        // Missing keys are the normal state of a new player, so nothing may be logged for them.
        Assert.Empty(_world.Messages);
    }

    /// <summary>
    /// The fraction has up to seven digits: 5,000,000 ticks give ".5", a single tick gives
    /// ".0000001", and zero ticks leave out the fraction and its point.
    /// </summary>
    [Theory]
    [InlineData(0, "2026-03-01T15:30:00+05:30")]
    [InlineData(5_000_000, "2026-03-01T15:30:00.5+05:30")]
    [InlineData(1, "2026-03-01T15:30:00.0000001+05:30")]
    public void A_stored_date_time_carries_the_local_offset_and_a_fraction_without_trailing_zeros(long ticks, string expected)
    {
        _world.Clock.UtcNow = ConfigWorld.StartUtc.AddTicks(ticks);
        _world.StartModels(_configs);
        Assert.Equal("{\"LastGiftCollectTime\":\"" + expected + "\",\"NextGiftBoxId\":\"A\"}", Stored("PeriodicGiftModel"));
    }

    /// <summary>
    /// The three texts name one instant with different offsets: 15:30 at +05:30, 10:00 in UTC and
    /// 11:00 at +01:00. Each must come back as 15:30:00.25 on the local clock.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T15:30:00.25+05:30")]
    [InlineData("2026-03-01T10:00:00.25Z")]
    [InlineData("2026-03-01T11:00:00.25+01:00")]
    public void A_stored_date_time_reads_back_as_local_time_of_the_zone(string stored)
    {
        _world.Prefs.SetString("PeriodicGiftModel", "{\"LastGiftCollectTime\":\"" + stored + "\",\"NextGiftBoxId\":\"B\"}");
        var gift = _world.StartModels(_configs).PeriodicGiftModel;
        // `DateTime` equality compares ticks and ignores `Kind`, so this pins the clock reading
        // only.
        Assert.Equal(new DateTime(2026, 3, 1, 15, 30, 0, 250), gift.LastGiftCollectTime);
        Assert.Equal("B", gift.NextGiftBoxId);
    }

    [Fact]
    public void A_foreign_key_is_ignored_and_gone_after_the_next_save()
    {
        _world.Prefs.SetString("CoinsModel", """{"CoinsCount":250,"Extra":1}""");
        var coins = _world.StartModels(_configs).CoinsModel;
        Assert.Equal(250, coins.CoinsCount);
        // Loading does not write back: the extra key is still stored here and disappears only when
        // `AddCoins` serialises the whole model again.
        Assert.Equal("""{"CoinsCount":250,"Extra":1}""", Stored("CoinsModel"));
        coins.AddCoins(1);
        Assert.Equal("""{"CoinsCount":251}""", Stored("CoinsModel"));
    }

    [Fact]
    public void An_absent_key_keeps_a_new_object_value_not_the_default()
    {
        // A text that exists but lacks a key does not get the first-start values. `CurLevel`
        // becomes 0, not the 1 a new player gets, and `SoundEnabled` becomes false, not true.
        _world.Prefs.SetString("LevelsModel", "{}");
        _world.Prefs.SetString("GameSettingsModel", """{"MusicEnabled":true}""");
        var models = _world.StartModels(_configs);
        Assert.Equal(0, models.LevelsModel.CurLevel);
        Assert.False(models.GameSettingsModel.SoundEnabled);
        Assert.True(models.GameSettingsModel.MusicEnabled);
        Assert.Empty(_world.Messages);
    }

    /// <summary>
    /// The cases cover text that is no JSON, roots that are not an object, values that do not fit
    /// an int, content after the closing brace, and an object that is cut off.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("[1]")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("""{"CoinsCount":"many"}""")]
    [InlineData("""{"CoinsCount":null}""")]
    [InlineData("""{"CoinsCount":1.5}""")]
    [InlineData("""{"CoinsCount":7} trailing""")]
    [InlineData("""{"CoinsCount":7""")]
    public void A_broken_text_is_logged_in_six_pieces_and_kept_until_the_next_change(string stored)
    {
        _world.Prefs.SetString("CoinsModel", stored);
        // The same text is parsed here directly to obtain the library's own message, so the test
        // does not hard-code its wording. `CheckAdditionalContent` is needed for the "trailing"
        // case, which would otherwise parse without an exception.
        var failure = Record.Exception(() => Newtonsoft.Json.JsonConvert.PopulateObject(stored, new CoinsModel(),
            new Newtonsoft.Json.JsonSerializerSettings { CheckAdditionalContent = true }));

        var coins = _world.StartModels(_configs).CoinsModel;

        Assert.NotNull(failure);
        Assert.Equal("Wrong json " + stored + " from key CoinsModel Exception:" + failure.Message, Assert.Single(_world.Errors));
        Assert.Equal(0, coins.CoinsCount);
        // The unreadable text stays in the store after the failed load. The model starts from 0
        // coins, so the first change overwrites the text with 3.
        Assert.Equal(stored, Stored("CoinsModel"));
        coins.AddCoins(3);
        Assert.Equal("""{"CoinsCount":3}""", Stored("CoinsModel"));
    }

    [Fact]
    public void A_failed_read_keeps_nothing_the_parser_had_set_before_it_failed()
    {
        // The bad value stands last on purpose: by then the parser has already read "x" and "y".
        // Finding only "default" afterwards shows that the half-filled result is dropped as a
        // whole.
        _world.Prefs.SetString("SkinsModel", """{"OwnedSkinIds":["x","y"],"ActiveSkinId":"x","RandomOpenCount":"bad"}""");
        var skins = _world.StartModels(_configs).SkinsModel;
        Assert.Equal(["default"], skins.OwnedSkinIds);
        Assert.Equal("default", skins.ActiveSkinId);
        Assert.Single(_world.Errors);
    }

    [Fact]
    public void Coins_announce_the_change_before_saving_it()
    {
        var coins = _world.StartModels(_configs).CoinsModel;
        // This happens before the subscription, so the store holds a known 10 and the handler does
        // not record it.
        coins.AddCoins(10);
        var seen = new List<(int, int, string)>();
        // The handler reads the store while the event is being raised, which is how the order of
        // event and save becomes visible.
        coins.CoinsChangedEvent += (count, diff) => seen.Add((count, diff, Stored("CoinsModel")));

        coins.AddCoins(7);
        coins.SpentCoins(20);
        coins.AddCoins(0);

        // Each row pairs the new count with the text from before the change: 10 + 7 = 17 while 10
        // is stored, then 17 - 20 = -3 while 17 is stored. The count may go below zero, and adding
        // 0 still raises the event.
        Assert.Equal(
        [
            (17, 7, """{"CoinsCount":10}"""),
            (-3, -20, """{"CoinsCount":17}"""),
            (-3, 0, """{"CoinsCount":-3}"""),
        ], seen);
        Assert.Equal("""{"CoinsCount":-3}""", Stored("CoinsModel"));
    }

    [Fact]
    public void The_level_rises_by_one_and_is_announced_before_the_save()
    {
        var levels = _world.StartModels(_configs).LevelsModel;
        var seen = new List<(int, string)>();
        // The argument is already 2 while the store still says 1, so a listener that reads the
        // preferences here sees the old level.
        levels.LevelChangedEvent += level => seen.Add((level, Stored("LevelsModel")));
        levels.NextLevel();
        Assert.Equal([(2, """{"CurLevel":1}""")], seen);
        Assert.Equal("""{"CurLevel":2}""", Stored("LevelsModel"));
    }

    [Fact]
    public void Settings_save_before_they_announce_even_when_nothing_changed()
    {
        var settings = _world.StartModels(_configs).GameSettingsModel;
        // Music is switched off before anyone listens, so the first recorded call below changes
        // nothing and must still raise the event.
        settings.ChangeMusic(false);
        var seen = new List<string>();
        settings.SettingsUpdatedEvent += () => seen.Add(Stored("GameSettingsModel"));

        settings.ChangeMusic(false);
        settings.ChangeSound(false);
        settings.ChangeVibro(false);

        // Unlike coins and levels, each text seen inside the handler already contains the change.
        Assert.Equal(
        [
            """{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true}""",
            """{"SoundEnabled":false,"MusicEnabled":false,"VibroEnabled":true}""",
            """{"SoundEnabled":false,"MusicEnabled":false,"VibroEnabled":false}""",
        ], seen);
    }

    [Fact]
    public void A_later_service_loads_what_the_first_one_saved()
    {
        var first = _world.StartModels(_configs);
        first.CoinsModel.AddCoins(40);
        first.LevelsModel.NextLevel();
        first.SkinsModel.OpenNewSkin("x");
        // The clock moves so that a gift time created anew by the second start would differ from
        // the loaded one.
        _world.Clock.Advance(TimeSpan.FromHours(1));

        var second = _world.StartModels(_configs);
        Assert.Equal(40, second.CoinsModel.CoinsCount);
        Assert.Equal(2, second.LevelsModel.CurLevel);
        Assert.Equal(["default", "x"], second.SkinsModel.OwnedSkinIds);
        Assert.Equal(first.PeriodicGiftModel.LastGiftCollectTime, second.PeriodicGiftModel.LastGiftCollectTime);
    }

    /// <summary>
    /// The model starts at 0, so even the two int limits are reached without overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-42)]
    [InlineData(1_234_567)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_coins_text_is_the_serialisers_own_and_reads_back(int coins)
    {
        var model = _world.StartModels(_configs).CoinsModel;
        model.AddCoins(coins);
        // An anonymous object with the same property name yields the serialiser's own form of the
        // number, sign included.
        var expected = Newtonsoft.Json.JsonConvert.SerializeObject(new { CoinsCount = model.CoinsCount });
        Assert.Equal(expected, Stored("CoinsModel"));

        // `Load` is given no world, so a model made by hand reaches the same preferences through
        // shared state.
        var again = new CoinsModel();
        again.Load();
        Assert.Equal(model.CoinsCount, again.CoinsCount);
    }
}
