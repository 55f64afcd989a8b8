/// <summary>
/// Pins down how the periodic gift model walks through a configured chain of boxes: what it waits
/// for, what it pays and what it stores. StartModels builds the player models from the shared
/// configuration object, the manual clock then moves time, and the checks read the model, the coin
/// balance and the saved record. xUnit makes a new instance for each test case, so a test may swap
/// the configuration or advance the clock without touching another, and Dispose then releases the
/// world.
/// </summary>
public sealed class PeriodicGiftModelTests : IDisposable
{
    private readonly ConfigWorld _world = new();
    /// <summary>
    /// Box A comes first and pays coins alone; box B waits an hour and also gives "gold", which is
    /// listed in the skin collection so that it can be opened.
    /// </summary>
    private readonly RemoteConfigsService _configs = new()
    {
        SkinCollection = new SkinCollectionConfig { Skins = [new SkinConfig { Id = "default" }, new SkinConfig { Id = "gold" }] },
        PeriodicGiftConfig = new PeriodicGiftConfig
        {
            GiftBoxs =
            [
                new PeriodicGiftBoxConfig { Id = "A", TimePeriodSeconds = 60, CoinsCount = 10 },
                new PeriodicGiftBoxConfig { Id = "B", TimePeriodSeconds = 3600, CoinsCount = 5, SkinId = "gold" },
            ],
        },
    };

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_box_is_ready_one_period_after_the_first_start()
    {
        var gift = _world.StartModels(_configs).PeriodicGiftModel;
        Assert.Equal("A", gift.NextGiftBoxId);
        Assert.True(gift.GiftAvailable);
        Assert.False(gift.GiftReady);
        Assert.Equal(TimeSpan.FromSeconds(60), gift.TimeLeft);

        _world.Clock.Advance(TimeSpan.FromSeconds(59.9));
        Assert.False(gift.GiftReady);
        // With 0.1 s left the text already reads 0:00, because fractions of a second are cut off.
        // The text therefore can't stand in for GiftReady.
        Assert.Equal("0:00", gift.TimeLeftPretty());
        _world.Clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(gift.GiftReady);
    }

    /// <summary>
    /// From one day up the text has days and hours only, so 2 days, 3 hours and 10 minutes reads
    /// 2d:3h. Below that it is a clock whose first part isn't padded. At -65 s both parts carry the
    /// sign, -1 minute and -5 seconds.
    /// </summary>
    [Theory]
    [InlineData(59.9, "0:59")]
    [InlineData(3600, "1:0:00")]
    [InlineData(3599.5, "59:59")]
    [InlineData(2 * 86400 + 3 * 3600 + 600, "2d:3h")]
    [InlineData(86400 + 5 * 3600 + 1800, "1d:5h")]
    [InlineData(23 * 3600 + 59 * 60 + 5, "23:59:05")]
    [InlineData(-65, "-1:-5")]
    public void The_countdown_reads_days_and_hours_or_a_clock(double secondsLeft, string expected)
    {
        var gift = _world.StartModels(_configs).PeriodicGiftModel;
        // Box A lasts 60 s, so a collection at now + secondsLeft - 60 leaves exactly secondsLeft.
        // For 3600 that puts the collection 3540 s in the future; for -65 it is 125 s in the past.
        gift.LastGiftCollectTime = _world.Clock.Now.AddSeconds(secondsLeft - 60);
        Assert.Equal(expected, gift.TimeLeftPretty());
    }

    [Fact]
    public void Collecting_pays_the_box_and_the_next_one_waits_from_the_collection()
    {
        var models = _world.StartModels(_configs);
        var gift = models.PeriodicGiftModel;
        // Five minutes is well past A's 60 s, so the collection comes late. That separates the
        // moment of collection from the moment A became ready, and B's hour must count from the
        // former.
        _world.Clock.Advance(TimeSpan.FromMinutes(5));
        var collectedAt = _world.Clock.Now;

        gift.CollectGift();

        Assert.Equal(10, models.CoinsModel.CoinsCount);
        Assert.Equal(collectedAt, gift.LastGiftCollectTime);
        Assert.Equal("B", gift.NextGiftBoxId);
        Assert.Contains("\"NextGiftBoxId\":\"B\"", _world.Prefs.GetString("PeriodicGiftModel"));
        _world.Clock.Advance(TimeSpan.FromSeconds(3599));
        Assert.False(gift.GiftReady);
        // This reaches 3600 s exactly; the boundary itself counts as ready.
        _world.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(gift.GiftReady);
    }

    [Fact]
    public void Collecting_the_last_box_pays_coins_and_skin_and_ends_the_sequence()
    {
        var models = _world.StartModels(_configs);
        var gift = models.PeriodicGiftModel;
        // The clock hasn't moved, so neither box has run out its period, yet both calls pay: 10 +
        // 5 = 15. CollectGift doesn't depend on GiftReady, and callers have to check it.
        gift.CollectGift();
        gift.CollectGift();

        Assert.Equal(15, models.CoinsModel.CoinsCount);
        Assert.Contains("gold", models.SkinsModel.OwnedSkinIds!);
        Assert.Null(gift.NextGiftBoxId);
        Assert.False(gift.GiftAvailable);
        Assert.False(gift.GiftReady);
        Assert.Equal(TimeSpan.Zero, gift.TimeLeft);
        Assert.Equal("0:00", gift.TimeLeftPretty());
        Assert.Contains("\"NextGiftBoxId\":null", _world.Prefs.GetString("PeriodicGiftModel"));
        Assert.Throws<ArgumentOutOfRangeException>(() => gift.CollectGift());
    }

    [Fact]
    public void An_owned_gift_skin_still_pays_its_coins()
    {
        var models = _world.StartModels(_configs);
        models.SkinsModel.OpenNewSkin("gold");
        // Jumps past box A, so the 5 coins below can come only from B.
        models.PeriodicGiftModel.NextGiftBoxId = "B";
        models.PeriodicGiftModel.CollectGift();
        Assert.Equal(5, models.CoinsModel.CoinsCount);
        Assert.Single(_world.Warnings);
    }

    [Fact]
    public void Without_boxes_a_new_player_gets_no_gift()
    {
        // Replaced before StartModels, because the model picks its first box when it starts.
        _configs.PeriodicGiftConfig = new PeriodicGiftConfig { GiftBoxs = [] };
        var gift = _world.StartModels(_configs).PeriodicGiftModel;
        Assert.Null(gift.NextGiftBoxId);
        Assert.False(gift.GiftAvailable);
        Assert.False(gift.GiftReady);
    }

    [Fact]
    public void A_box_the_configuration_no_longer_holds_is_read_as_the_first_box_with_a_warning()
    {
        var models = _world.StartModels(_configs);
        var gift = models.PeriodicGiftModel;
        gift.NextGiftBoxId = "gone";

        Assert.Null(gift.NextGiftBox);
        // An unknown id gives no NextGiftBox, but the waiting time falls back to A's 60 s.
        Assert.Equal(TimeSpan.FromSeconds(60), gift.TimeLeft);
        Assert.False(gift.GiftReady);
        _world.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.True(gift.GiftReady);
        // The box was read several times by now, yet there is a single warning.
        Assert.Contains("\"gone\"", Assert.Single(_world.Warnings));

        // Collecting follows the same fallback: it pays A's 10 coins and moves on to B, the box
        // after the first.
        gift.CollectGift();
        Assert.Equal((10, "B"), (models.CoinsModel.CoinsCount, gift.NextGiftBoxId));
    }

    [Fact]
    public void With_no_box_left_in_the_configuration_a_stored_box_is_never_ready_and_cannot_be_collected()
    {
        var models = _world.StartModels(_configs);
        var gift = models.PeriodicGiftModel;
        // Swapped after the start, so the model still holds "A" while the list is empty. The model
        // sees this at once because it reads the configuration through the service on use.
        _configs.PeriodicGiftConfig = new PeriodicGiftConfig { GiftBoxs = [] };

        Assert.False(gift.GiftReady);
        // Zero time left doesn't mean ready here: GiftReady also needs a box to exist.
        Assert.Equal(TimeSpan.Zero, gift.TimeLeft);
        Assert.Throws<ArgumentOutOfRangeException>(() => gift.CollectGift());
        Assert.Equal(0, models.CoinsModel.CoinsCount);
    }
}
