/// <summary>Progress at the edges: counters at the 32-bit limits, stored texts that are damaged but fixable.</summary>
public sealed class ModelLimitsTests : IDisposable
{
    private readonly ConfigWorld _world = new();
    private readonly RemoteConfigsService _configs = new() { ChestsConfig = new ChestsConfig() };

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row names the action to run, the prefs key to seed and the limit the counter must end
    /// on. The first text is matched by the switch in the test, so the two have to be changed
    /// together.
    /// </summary>
    public static TheoryData<string, string, int> Saturations => new()
    {
        { "coins earned at the top", "CoinsModel", int.MaxValue },
        { "coins spent at the bottom", "CoinsModel", int.MinValue },
        { "a level won at the top", "LevelsModel", int.MaxValue },
        { "keys given at the top", "ChestsModel", int.MaxValue },
        { "a key spent at the bottom", "ChestsModel", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Saturations))]
    public void A_counter_stops_at_its_limit_instead_of_wrapping_round(string what, string key, int limit)
    {
        // Starts 60 below the top or 1 above the bottom, so the changes that follow pass the limit
        // and would wrap round in plain 32-bit arithmetic.
        var near = limit == int.MaxValue ? int.MaxValue - 60 : int.MinValue + 1;
        var stored = key switch
        {
            "CoinsModel" => $"{{\"CoinsCount\":{near}}}",
            "LevelsModel" => $"{{\"CurLevel\":{near}}}",
            _ => $"{{\"KeysCount\":{near},\"OpenedChestsCount\":0}}",
        };
        // Must come before the models start, because that is when the stored text is read.
        _world.Prefs.SetString(key, stored);
        var models = _world.StartModels(_configs);

        int after;
        switch (what)
        {
            // The first call crosses the limit from 60 below it, and the second adds the largest
            // amount while already there.
            case "coins earned at the top": models.CoinsModel.AddCoins(100); models.CoinsModel.AddCoins(int.MaxValue); after = models.CoinsModel.CoinsCount; break;
            case "coins spent at the bottom": models.CoinsModel.SpentCoins(100); models.CoinsModel.SpentCoins(int.MaxValue); after = models.CoinsModel.CoinsCount; break;
            case "a level won at the top":
                // A win adds one level, so the 60th reaches the limit and the other 40 must leave
                // it unchanged.
                for (var i = 0; i < 100; i++) models.LevelsModel.NextLevel();
                after = models.LevelsModel.CurLevel;
                break;
            case "keys given at the top": models.ChestsModel.AddKey(100); after = models.ChestsModel.KeysCount; break;
            // The first key lands exactly on the smallest integer, and the second must not move
            // past it.
            default: models.ChestsModel.SpentKey(); models.ChestsModel.SpentKey(); after = models.ChestsModel.KeysCount; break;
        }

        Assert.Equal(limit, after);
        // The saved text has to hold the limit too, not just the model in memory.
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), _world.Prefs.GetString(key));
    }

    [Fact]
    public void Spending_the_smallest_integer_reports_the_largest_gain_not_an_overflow()
    {
        var coins = _world.StartModels(_configs).CoinsModel;
        var diffs = new List<int>();
        coins.CoinsChangedEvent += (_, diff) => diffs.Add(diff);
        // Negating the smallest integer does not fit in 32 bits and would give the same negative
        // number back. The gain is cut to the largest integer instead, and starting from 0 the
        // balance and the reported difference are both that value.
        coins.SpentCoins(int.MinValue);
        Assert.Equal((int.MaxValue, int.MaxValue), (coins.CoinsCount, diffs.Single()));
    }

    /// <summary>
    /// Negative levels, down to the smallest integer, become 1 and are warned about. Zero is not
    /// negative, so it is kept as 0 without a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"CurLevel\":-5}", 1, true)]
    [InlineData("{\"CurLevel\":-2147483648}", 1, true)]
    [InlineData("{\"CurLevel\":0}", 0, false)]
    [InlineData("{\"CurLevel\":7}", 7, false)]
    public void A_negative_stored_level_is_played_as_level_1_with_a_warning(string stored, int level, bool warned)
    {
        _world.Prefs.SetString("LevelsModel", stored);
        Assert.Equal(level, _world.StartModels(_configs).LevelsModel.CurLevel);
        Assert.Equal(warned, _world.Warnings.Any(w => w.StartsWith("Stored level ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stored_text_that_does_not_read_is_kept_under_a_side_key_before_the_first_save_over_it()
    {
        // Valid JSON, but the number is above the 32-bit maximum of 2147483647, so reading it into
        // the counter fails.
        const string fixable = "{\"CoinsCount\":99999999999}";
        _world.Prefs.SetString("CoinsModel", fixable);
        var coins = _world.StartModels(_configs).CoinsModel;
        // Loading alone changes nothing: the damaged text stays under its own key, and the copy
        // appears only with the first save.
        Assert.Equal(fixable, _world.Prefs.GetString("CoinsModel"));
        Assert.False(_world.Prefs.HasKey("CoinsModel.broken"));

        coins.AddCoins(5);

        // The unreadable balance counts as 0, so adding 5 saves 5.
        Assert.Equal("{\"CoinsCount\":5}", _world.Prefs.GetString("CoinsModel"));
        Assert.Equal(fixable, _world.Prefs.GetString("CoinsModel.broken"));
        Assert.Contains("\"CoinsModel.broken\"", Assert.Single(_world.Warnings));

        // A later, different broken text does not replace the one kept first.
        _world.Prefs.SetString("CoinsModel", "garbage");
        // The models are started again so that the new text is read and fails. The save then finds
        // the first side key taken and uses the one ending in -2.
        _world.StartModels(_configs).CoinsModel.AddCoins(1);
        Assert.Equal((fixable, "garbage"), (_world.Prefs.GetString("CoinsModel.broken"), _world.Prefs.GetString("CoinsModel.broken-2")));
    }
}
