/// <summary>
/// Checks how the chests model fills a window of nine chests and what opening one does to keys,
/// coins, skins and the saved text. Each test may adjust the shared config first and then starts
/// the models from it, since the model takes its limits from that config. Windows are partly
/// random, so the tests generate many of them and check either a fixed result or the whole set of
/// values seen. xunit makes a new instance per test, so config changes do not leak between tests.
/// </summary>
public sealed class ChestsModelTests : IDisposable
{
    private readonly ConfigWorld _world = new();
    /// <summary>
    /// With "default" excluded from the draw, "A" is the one skin a chest can give, which makes the
    /// expected skin id certain.
    /// </summary>
    private readonly RemoteConfigsService _configs = new()
    {
        ChestsConfig = new ChestsConfig { MinCoins = 10, MaxCoins = 20, GiveSkinInOpenedChestNumber = 5 },
        SkinCollection = new SkinCollectionConfig
        {
            Skins = [new SkinConfig { Id = "default", ExcludeFromRandomSkin = true }, new SkinConfig { Id = "A", Probability = 1 }],
        },
    };

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the indexes of the skin chests in the window, or an empty list when there are none.
    /// </summary>
    private static List<int> SkinPositions(IEnumerable<GeneratedChest> window) =>
        window.Select((chest, i) => (chest, i)).Where(p => p.chest.IsSkin).Select(p => p.i).ToList();

    /// <summary>
    /// The position is the configured number minus the chests already opened minus one: 5 - 2 - 1 =
    /// 2, 5 - 4 - 1 = 0 and 10 - 1 - 1 = 8, the last place in the window.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(5, 4, 0)]
    [InlineData(10, 1, 8)]
    public void The_skin_chest_is_the_one_that_reaches_the_configured_count(int number, int opened, int position)
    {
        _configs.ChestsConfig!.GiveSkinInOpenedChestNumber = number;
        var chests = _world.StartModels(_configs).ChestsModel;
        chests.OpenedChestsCount = opened;
        // Repeated so that a randomly placed skin chest could not pass by luck.
        for (var i = 0; i < 20; i++)
        {
            var window = chests.GenerateChests();
            Assert.Equal(ChestsModel.MaxChestsCount, window.Count);
            Assert.Equal([position], SkinPositions(window));
            // Coin chests carry the skin id too, so IsSkin, not the id, tells the two kinds apart.
            Assert.All(window, c => Assert.Equal("A", c.SkinId));
        }
    }

    /// <summary>
    /// By the same sum these rows give -1, 14 and -1, none of which is an index from 0 to 8, so the
    /// position is drawn at random instead.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(15, 0)]
    [InlineData(0, 0)]
    public void Outside_the_window_the_skin_chest_lies_at_a_random_position(int number, int opened)
    {
        _configs.ChestsConfig!.GiveSkinInOpenedChestNumber = number;
        var chests = _world.StartModels(_configs).ChestsModel;
        chests.OpenedChestsCount = opened;
        // Each window must hold exactly one skin chest. If the nine places are equally likely, 300
        // windows miss one of them with a chance of roughly 4 in 10^15.
        var positions = Enumerable.Range(0, 300).Select(_ => Assert.Single(SkinPositions(chests.GenerateChests()))).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 9).ToHashSet(), positions);
    }

    [Fact]
    public void With_every_random_skin_owned_all_nine_chests_pay_coins_within_the_bounds()
    {
        var models = _world.StartModels(_configs);
        models.SkinsModel.OpenNewSkin("A");
        var rewards = Enumerable.Range(0, 100).SelectMany(_ => models.ChestsModel.GenerateChests()).ToList();
        Assert.DoesNotContain(rewards, c => c.IsSkin);
        Assert.All(rewards, c => Assert.Equal("", c.SkinId));
        // The range runs from 10 to 19: the lower bound can be paid, while the upper bound of 20
        // is exclusive.
        Assert.Equal(Enumerable.Range(10, 10).ToHashSet(), rewards.Select(c => c.CoinsReward).ToHashSet());
    }

    [Fact]
    public void Equal_or_crossed_coin_bounds_pay_the_lower_one()
    {
        // MinCoins is what gets paid, 30 here, even though it is the larger of the two numbers.
        _configs.ChestsConfig = new ChestsConfig { MinCoins = 30, MaxCoins = 12 };
        var window = _world.StartModels(_configs).ChestsModel.GenerateChests();
        Assert.All(window, c => Assert.Equal(30, c.CoinsReward));
    }

    [Fact]
    public void Opening_a_coin_chest_takes_a_key_then_pays()
    {
        var models = _world.StartModels(_configs);
        var chests = models.ChestsModel;
        var events = new List<string>();
        // Both models write into one list, so the order between the key and the coin event is
        // checked as well as the values.
        chests.KeysChangedEvent += (count, diff) => events.Add($"keys {count} {diff}");
        models.CoinsModel.CoinsChangedEvent += (count, diff) => events.Add($"coins {count} {diff}");

        chests.AddKey(2);
        chests.OpenChest(new GeneratedChest(false, "A", 15));

        Assert.Equal(["keys 2 2", "keys 1 -1", "coins 15 15"], events);
        Assert.Equal("""{"KeysCount":1,"OpenedChestsCount":1}""", _world.Prefs.GetString("ChestsModel"));
    }

    [Fact]
    public void Opening_a_skin_chest_gives_the_skin_and_no_coins_and_an_owned_skin_gives_nothing()
    {
        var models = _world.StartModels(_configs);
        models.ChestsModel.AddKey(2);
        models.ChestsModel.OpenChest(new GeneratedChest(true, "A", 15));
        Assert.Equal(["default", "A"], models.SkinsModel.OwnedSkinIds);
        Assert.Equal(0, models.CoinsModel.CoinsCount);

        // The skin is already owned, so this opening yields one warning and no coins, yet it still
        // costs a key and counts as opened.
        models.ChestsModel.OpenChest(new GeneratedChest(true, "A", 15));
        Assert.Single(_world.Warnings);
        Assert.Equal(0, models.CoinsModel.CoinsCount);
        Assert.Equal(2, models.ChestsModel.OpenedChestsCount);
        Assert.Equal(0, models.ChestsModel.KeysCount);
    }

    [Fact]
    public void Keys_are_not_refused_below_zero()
    {
        // Spending a key and opening a chest each take one, so four calls bring 3 down to -1. The
        // last step still raises its event with a difference of -1.
        var chests = _world.StartModels(_configs).ChestsModel;
        var seen = new List<(int, int)>();
        chests.KeysChangedEvent += (count, diff) => seen.Add((count, diff));
        chests.AddKey(3);
        chests.SpentKey();
        chests.OpenChest(new GeneratedChest(false, "", 1));
        chests.OpenChest(new GeneratedChest(false, "", 1));
        chests.SpentKey();
        Assert.Equal([(3, 3), (2, -1), (1, -1), (0, -1), (-1, -1)], seen);
    }
}
