/// <summary>
/// Covers which skins a player owns and wears, how random skins are drawn and priced, and what is
/// stored and announced on the way. UseSkins writes the collection into the configuration service,
/// Start builds the models on it, and the tests then act on the skins model and read coins, events,
/// warnings and the saved JSON. The model looks at the configuration on use, so calling UseSkins
/// after Start changes the answers of a running model. Saved records, by contrast, have to be in
/// place before Start.
/// </summary>
public sealed class SkinsModelTests : IDisposable
{
    private readonly ConfigWorld _world = new();
    private readonly RemoteConfigsService _configs = new();

    /// <summary>
    /// A and D are the skins that can really be drawn, at weights 1 and 2. B has the highest weight
    /// but is excluded, and C is allowed but weighs 0, so each rule has a skin that tests it alone.
    /// </summary>
    public SkinsModelTests() => UseSkins(("default", 0, true), ("A", 1, false), ("B", 3, true), ("C", 0, false), ("D", 2, false));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Replaces the whole collection. A chosen skin costs 50, while random purchases take their
    /// price from the progression, indexed by RandomOpenCount: 100, then 200, then 500.
    /// </summary>
    private void UseSkins(params (string Id, int Weight, bool Excluded)[] skins) =>
        _configs.SkinCollection = new SkinCollectionConfig
        {
            Skins = skins.Select(s => new SkinConfig { Id = s.Id, Probability = s.Weight, ExcludeFromRandomSkin = s.Excluded, CoinsCost = 50 }).ToList(),
            RandomSkinBuyCostProgression = [100, 200, 500],
        };

    private PlayerModelService Start() => _world.StartModels(_configs);

    [Fact]
    public void A_new_player_owns_and_wears_default_and_all_are_opened_only_in_a_one_skin_collection()
    {
        var skins = Start().SkinsModel;
        Assert.Equal(["default"], skins.OwnedSkinIds);
        Assert.Equal("default", skins.ActiveSkinId);
        Assert.False(skins.AllSkinsOpened);

        UseSkins(("default", 0, true));
        Assert.True(skins.AllSkinsOpened);
        Assert.True(skins.AllRandomSkinsOpened);
    }

    [Fact]
    public void The_draw_takes_only_skins_neither_owned_nor_excluded_by_their_weights()
    {
        var skins = Start().SkinsModel;
        // A's expected share is 1 / (1 + 2) = 0.333. Over 3000 draws the standard deviation is
        // about 0.0086, so the range 0.30 to 0.37 leaves roughly four of them on either side.
        var drawn = Enumerable.Range(0, 3000).Select(_ => skins.GetNextRandomSkinId()).GroupBy(id => id).ToDictionary(g => g.Key!, g => g.Count());
        Assert.Equal(["A", "D"], drawn.Keys.Order());
        Assert.InRange(drawn["A"] / 3000.0, 0.30, 0.37);

        skins.OpenNewSkin("A");
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("D", skins.GetNextRandomSkinId()));
    }

    [Fact]
    public void The_draw_gives_null_when_every_skin_is_owned_or_excluded_and_fails_when_all_left_weigh_nothing()
    {
        var skins = Start().SkinsModel;
        skins.OpenNewSkin("A");
        skins.OpenNewSkin("D");
        // C is still unowned and allowed, so the pool isn't empty, but its total weight is 0 and
        // the draw finds no element. Owning C as well empties the pool, and the result becomes
        // null instead of an exception.
        Assert.False(skins.AllRandomSkinsOpened);
        Assert.Equal("Element not found", Assert.Throws<InvalidOperationException>(() => skins.GetNextRandomSkinId()).Message);

        skins.OpenNewSkin("C");
        Assert.True(skins.AllRandomSkinsOpened);
        Assert.Null(skins.GetNextRandomSkinId());
    }

    [Fact]
    public void A_random_purchase_costs_the_next_price_announces_coins_then_skin_and_stops_at_the_end_of_the_prices()
    {
        UseSkins(("default", 0, true), ("A", 1, false), ("D", 2, false), ("E", 2, false));
        var models = Start();
        var skins = models.SkinsModel;
        models.CoinsModel.AddCoins(1000);
        // Index 2 selects the last price, 500, so this one purchase also uses up the progression.
        skins.RandomOpenCount = 2;
        var events = new List<string>();
        models.CoinsModel.CoinsChangedEvent += (count, diff) => events.Add($"coins {count} {diff}");
        skins.NewSkinOpenedEvent += id => events.Add("skin " + id);

        var id = skins.BuyNextRandomSkin();

        // The order matters to listeners: when the skin is announced, the coins have already been
        // taken.
        Assert.Equal(["coins 500 -500", "skin " + id], events);
        Assert.Equal(3, skins.RandomOpenCount);
        Assert.Contains(id, skins.OwnedSkinIds!);
        Assert.Equal("default", skins.ActiveSkinId);
        Assert.Contains("\"RandomOpenCount\":3", _world.Prefs.GetString("SkinsModel"));

        // The count is now 3, past the three prices. The lookup throws before anything changes, as
        // the unchanged coins, count and skin list show.
        Assert.Throws<ArgumentOutOfRangeException>(() => skins.BuyNextRandomSkin());
        Assert.Equal(500, models.CoinsModel.CoinsCount);
        Assert.Equal(3, skins.RandomOpenCount);
        Assert.Equal(2, skins.OwnedSkinIds!.Count);
    }

    [Fact]
    public void A_random_purchase_with_nothing_left_to_draw_fails_before_taking_coins()
    {
        var models = Start();
        // With A, C and D owned, only the excluded B is left, so there is nothing to draw.
        models.SkinsModel.OpenNewSkin("A");
        models.SkinsModel.OpenNewSkin("C");
        models.SkinsModel.OpenNewSkin("D");
        Assert.Throws<InvalidOperationException>(() => models.SkinsModel.BuyNextRandomSkin());
        Assert.Equal(0, models.CoinsModel.CoinsCount);
        Assert.Equal(0, models.SkinsModel.RandomOpenCount);
    }

    [Fact]
    public void Opening_or_buying_an_owned_skin_only_warns()
    {
        var models = Start();
        var skins = models.SkinsModel;
        var opened = new List<string>();
        skins.NewSkinOpenedEvent += opened.Add;
        // Taken before the calls so that the record can be compared afterwards: a refused skin
        // must leave it as it was.
        var stored = _world.Prefs.GetString("SkinsModel");

        skins.OpenNewSkin("default");
        skins.BuyNewSkin("default");

        Assert.Empty(opened);
        Assert.Equal(["Skin default already opened!!!", "Skin default already opened!!!"], _world.Warnings);
        Assert.Equal(0, models.CoinsModel.CoinsCount);
        Assert.Equal(stored, _world.Prefs.GetString("SkinsModel"));
    }

    [Fact]
    public void Buying_a_chosen_skin_takes_its_own_price_and_wearing_one_is_saved()
    {
        var models = Start();
        var skins = models.SkinsModel;
        var changed = new List<string>();
        skins.SkinChangedEvent += changed.Add;

        skins.BuyNewSkin("C");
        skins.ChangeSkin("C");

        // A price of 50 taken from 0 coins gives -50: the purchase doesn't check the balance, so a
        // caller that needs that must do it first.
        Assert.Equal(-50, models.CoinsModel.CoinsCount);
        // One entry shows that buying raises no change event; wearing the skin does.
        Assert.Equal(["C"], changed);
        Assert.Equal("""{"OwnedSkinIds":["default","C"],"ActiveSkinId":"C","RandomOpenCount":0}""", _world.Prefs.GetString("SkinsModel"));
        // An unknown id is refused before the price is taken, so the balance stays at -50.
        Assert.Throws<ArgumentException>(() => skins.BuyNewSkin("nope"));
        Assert.Equal(-50, models.CoinsModel.CoinsCount);
    }

    [Fact]
    public void A_stored_record_without_the_list_keeps_the_default_skin()
    {
        // Written before Start, since the models read their records when they start. The missing
        // list is filled with "default", while the stored active skin "A" is kept although it
        // isn't in that list.
        _world.Prefs.SetString("SkinsModel", """{"ActiveSkinId":"A","RandomOpenCount":1}""");
        var skins = Start().SkinsModel;
        Assert.Equal(["default"], skins.OwnedSkinIds);
        Assert.Equal("A", skins.ActiveSkinId);
        skins.OpenNewSkin("D");
        Assert.Equal(["default", "D"], skins.OwnedSkinIds);
    }
}
