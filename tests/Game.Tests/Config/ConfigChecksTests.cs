/// <summary>Answers that read as JSON but cannot be played are refused before they are applied or saved.</summary>
public sealed class ConfigChecksTests : IDisposable
{
    private const string Saved = RemoteConfigsService.CONFIG_FROM_PREFS_KEY;

    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Hands out the names alone, which keeps the test titles short. The tests look up the answer
    /// again through Case.
    /// </summary>
    public static TheoryData<string> BrokenCases()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in BrokenStores.Configs(BuiltInConfig.Text())) data.Add(name);
        return data;
    }

    private static string Broken(string name) => Case(name).Answer;

    /// <summary>
    /// Rebuilds the cases and picks one by name. Single throws when a name is missing or used
    /// twice, so the names must be unique.
    /// </summary>
    private static (string Name, string Ident, string Answer) Case(string name) => BrokenStores.Configs(BuiltInConfig.Text()).Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void An_unplayable_answer_replaces_no_record_and_the_error_names_the_record(string name)
    {
        var configs = BuiltInConfig.Read();
        // The service starts with valid records, so a partly applied answer would show up as a
        // difference in this tuple.
        var before = (configs.LevelsConfig, configs.EnemyConfig, configs.EnemiesNameConfigs, configs.SkinCollection, configs.PeriodicGiftConfig);
        var answer = Broken(name);

        // Record.Exception returns null when nothing is thrown, and IsType fails on null, so an
        // accepted answer fails here too.
        var error = Assert.IsType<InvalidDataException>(Record.Exception(() => configs.ParceConfigCollection(answer)));

        Assert.Equal(before, (configs.LevelsConfig, configs.EnemyConfig, configs.EnemiesNameConfigs, configs.SkinCollection, configs.PeriodicGiftConfig));
        // The message must name the record that was broken, not merely one that was read.
        Assert.StartsWith("The configs cannot be played: " + Case(name).Ident + ":", error.Message);
    }

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void An_unplayable_saved_copy_is_set_aside_at_start_and_the_built_in_copy_is_used(string name)
    {
        _world.UseBuiltInConfig();
        // The broken copy has to be stored before StartConfigs, which looks at the saved answer
        // when it starts.
        _world.Prefs.SetString(Saved, Broken(name));

        var configs = _world.StartConfigs();

        // Fifteen levels and a walker speed of 1 are the shipped values, so editing the balance
        // data means updating them here.
        Assert.Equal(15, configs.LevelsConfig!.levels!.Count);
        Assert.Equal(1.0f, configs.EnemyConfig!.walkerSpeed);
        // The refused text moves unchanged to the rejected key. Under the old key it would be read
        // and refused again at each start.
        Assert.False(_world.Prefs.HasKey(Saved));
        Assert.Equal(Broken(name), _world.Prefs.GetString(RemoteConfigsService.REJECTED_CONFIG_PREFS_KEY));
        // Single also demands that the refusal is logged as one error, not several.
        Assert.Contains("cannot be played", Assert.Single(_world.Errors));
    }

    [Fact]
    public void The_bounds_let_the_shipped_answer_and_unknown_or_newer_fields_pass()
    {
        var newer = BrokenStores.Edit(BuiltInConfig.Text(), "chests", d => d["KeysPerWonLevel"] = 2);
        // Edits the result of the first edit, so the answer carries both an unknown chest field
        // and an unknown field inside a level entry.
        newer = BrokenStores.Edit(newer, "levels", d => d["levels"]!.AsArray()[0]!["bonus"] = new System.Text.Json.Nodes.JsonObject());
        var configs = new RemoteConfigsService();
        configs.ParceConfigCollection(newer);
        Assert.Equal(15, configs.LevelsConfig!.levels!.Count);
        // Beyond being accepted, the answer must not raise any of the milder warnings.
        Assert.Empty(ConfigChecks.FindWeaknesses(RemoteConfigsService.ReadRecords(newer)));
    }

    [Fact]
    public void Too_few_first_letters_for_a_level_is_a_warning_since_the_battle_skips_such_zombies()
    {
        // Ten names of three letters share just five first letters, a to e, which is too few for
        // some shipped level.
        var answer = BrokenStores.Edit(BuiltInConfig.Text(), "enemy_names", d =>
            d["names"] = new System.Text.Json.Nodes.JsonArray("ant", "axe", "bee", "bat", "cat", "cow", "dog", "dig", "eel", "elk"));
        var configs = _world.StartConfigs();
        configs.ParceConfigCollection(answer);
        // The new names are in use although a warning was raised, which sets a weakness apart from
        // a refusal.
        Assert.Equal(10, configs.EnemiesNameConfigs!.names!.Count);
        Assert.Contains(_world.Warnings, w => w.StartsWith("Configs: levels: level entry ", StringComparison.Ordinal) && w.Contains("skipped"));
    }
}
