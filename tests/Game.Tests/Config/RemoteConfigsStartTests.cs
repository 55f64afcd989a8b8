/// <summary>
/// Checks which configuration copy a start uses: the one saved in Prefs or the one built in as a
/// resource. Each test prepares a fresh ConfigWorld with either, both or neither, calls
/// StartConfigs, which adds a new service and runs its Init, and then looks at the records, the
/// saved keys and the log. A further StartConfigs in the same world plays the next launch, because
/// Prefs carry over.
/// </summary>
public sealed class RemoteConfigsStartTests : IDisposable
{
    private const string Saved = RemoteConfigsService.CONFIG_FROM_PREFS_KEY;

    private static readonly string BuiltInAnswer = ConfigAnswers.Answer(("levels", ConfigAnswers.Levels), ("enemy", ConfigAnswers.Enemy),
        ("chests", ConfigAnswers.Chests));

    /// <summary>
    /// Holds chests alone, with 77 where the built-in copy has 10, so MinCoins tells which copy was
    /// read.
    /// </summary>
    private static readonly string SavedAnswer = ConfigAnswers.Answer(("chests", """{"MinCoins":77,"MaxCoins":78}"""));

    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static string ReadError(string answer)
    {
        // Repeats the failing read on a separate service to get the reader's own message. The
        // answer must really fail, or no exception is there to take the message from. The prefix
        // has to match the logged text letter for letter.
        var e = Record.Exception(() => new RemoteConfigsService().ParceConfigCollection(answer));
        return "Confog parcing failed source:" + answer + " error:" + e!.Message;
    }

    [Fact]
    public void The_first_start_reads_the_built_in_copy_and_saves_nothing()
    {
        _world.UseBuiltInConfig(BuiltInAnswer);
        var configs = _world.StartConfigs(applicationUpdated: true);
        Assert.Equal(10, configs.ChestsConfig!.MinCoins);
        Assert.NotNull(configs.LevelsConfig);
        // Reading the built-in copy must not store it, or the next start would take it for a saved
        // one.
        Assert.False(_world.Prefs.HasKey(Saved));
        Assert.Empty(_world.Messages);
    }

    [Fact]
    public void A_saved_copy_wins_over_the_built_in_one_which_fills_only_what_it_lacks_until_the_application_is_updated()
    {
        _world.UseBuiltInConfig(BuiltInAnswer);
        _world.Prefs.SetString(Saved, SavedAnswer);

        var configs = _world.StartConfigs(applicationUpdated: false);
        Assert.Equal(77, configs.ChestsConfig!.MinCoins);
        // Without the built-in levels every Play would be an instant win at every start.
        Assert.Equal(1, configs.LevelsConfig!.levels![0].startEnemiesCount);
        Assert.Equal(2f, configs.EnemyConfig!.runnerSpeed);
        // Assert.Single also demands that this is the only warning; the missing records are named
        // in one line.
        Assert.Equal("The saved configs lack some records; taken from the built-in configs: levels, enemy", Assert.Single(_world.Warnings));
        // Filling the gaps changes the records in memory only; the saved text stays as it was.
        Assert.Equal(SavedAnswer, _world.Prefs.GetString(Saved));

        // An update drops the saved copy altogether, so MinCoins goes from 77 back to 10 and the
        // key is gone.
        var updated = _world.StartConfigs(applicationUpdated: true);
        Assert.Equal(10, updated.ChestsConfig!.MinCoins);
        Assert.False(_world.Prefs.HasKey(Saved));
    }

    [Fact]
    public void A_saved_copy_that_does_not_read_is_logged_set_aside_and_the_built_in_copy_is_used()
    {
        _world.UseBuiltInConfig(BuiltInAnswer);
        // The levels document is cut short between two good entries. Nothing of this copy may
        // survive: the start must give 10 rather than 77 and a runner speed of 2 rather than 9,
        // although the chests entry comes before the failure.
        var broken = ConfigAnswers.Answer(("chests", """{"MinCoins":77}"""), ("levels", "{\"levels\":"), ("enemy", """{"runnerSpeed":9}"""));
        _world.Prefs.SetString(Saved, broken);

        var configs = _world.StartConfigs();

        Assert.Equal(ReadError(broken), Assert.Single(_world.Errors));
        Assert.Equal(10, configs.ChestsConfig!.MinCoins);
        Assert.Equal(1, configs.LevelsConfig!.levels![0].startEnemiesCount);
        Assert.Equal(2f, configs.EnemyConfig!.runnerSpeed);
        Assert.Contains(RemoteConfigsService.REJECTED_CONFIG_PREFS_KEY, Assert.Single(_world.Warnings));
        Assert.False(_world.Prefs.HasKey(Saved));
        // The rejected text is kept whole under a second key, so it can still be looked at.
        Assert.Equal(broken, _world.Prefs.GetString(RemoteConfigsService.REJECTED_CONFIG_PREFS_KEY));

        // The next start no longer meets it.
        _world.Messages.Clear();
        // With the saved key removed, this start goes straight to the built-in copy and logs
        // nothing.
        Assert.Equal(10, _world.StartConfigs().ChestsConfig!.MinCoins);
        Assert.Empty(_world.Messages);
    }

    [Fact]
    public void An_empty_saved_copy_falls_back_to_the_built_in_one()
    {
        _world.UseBuiltInConfig(BuiltInAnswer);
        // The key exists but holds no text, which counts as an unusable copy and gives one
        // warning.
        _world.Prefs.SetString(Saved, "");
        var configs = _world.StartConfigs();
        Assert.NotNull(configs.LevelsConfig);
        Assert.Single(_world.Warnings);
    }

    [Fact]
    public void A_built_in_copy_that_does_not_read_is_logged_and_the_records_stay_empty()
    {
        // Cut off in the middle of the outer object. With no saved copy either, there is nothing
        // to fall back on, and the start still has to finish.
        const string broken = "{\"data\":{\"x\":";
        _world.UseBuiltInConfig(broken);
        var configs = _world.StartConfigs();
        Assert.Equal(ReadError(broken), Assert.Single(_world.Errors));
        Assert.Null(configs.LevelsConfig);
    }

    [Fact]
    public void A_build_without_the_built_in_copy_logs_an_error_and_still_uses_the_saved_one()
    {
        // UseBuiltInConfig is not called, so the resource is missing: one error and empty records,
        // but no exception.
        var configs = _world.StartConfigs();
        Assert.Null(configs.LevelsConfig);
        Assert.Contains("config", Assert.Single(_world.Errors));

        // The missing resource must not keep a good saved copy from being used.
        _world.Prefs.SetString(Saved, SavedAnswer);
        Assert.Equal(77, _world.StartConfigs().ChestsConfig!.MinCoins);
    }

    [Fact]
    public void The_shipped_copy_loads_through_the_start_without_a_message()
    {
        // The way a host makes the game's embedded content the built-in resources.
        _world.World.Resources.RegisterEmbedded(typeof(RemoteConfigsService).Assembly, BuiltInConfig.ResourcePrefix);
        // Reads the embedded content rather than a test answer, so a shipped record that causes a
        // warning or an error fails here.
        var configs = _world.StartConfigs(applicationUpdated: true);
        Assert.NotNull(configs.PeriodicGiftConfig);
        Assert.Empty(_world.Messages);
    }
}
