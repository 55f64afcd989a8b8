/*
 * Checks the practice mode that makes names with often-missed letters come up more often.
 * PracticeDraw is tested alone with a made-up key map and a reseeded random source, and then
 * inside whole battles opened with chosen preferences. With practice off the draw must use the
 * random source exactly as a plain uniform pick would, so that a seed keeps giving the same names.
 * The remaining tests cover how the switch is stored and how the settings screen shows it.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Typing;

public sealed class PracticeDrawTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own world and
    /// preferences.
    /// </summary>
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Exactly two of the ten, "quo" and "qat", contain a q; the expected shares below rest on
    /// that.
    /// </summary>
    private static readonly string[] Names = { "ant", "bee", "cat", "dog", "eel", "fox", "gnu", "hen", "quo", "qat" };

    /// <summary>A map where only "q" is ever missed, and every other letter was typed right plenty.</summary>
    private KeyMapModel MissesOnlyQ()
    {
        var map = _world.StartModels(new RemoteConfigsService()).KeyMapModel;
        var level = new TypingTracker(KeyboardLayout.Characters);
        level.Start(0);
        foreach (var c in KeyboardLayout.Characters)
            for (var i = 0; i < 20; i++) level.Letter(c, c);
        // Here w is typed where q was asked. With the 20 right ones from the loop, q ends at 20
        // missed of 40.
        for (var i = 0; i < 20; i++) level.Letter('w', 'q');
        map.Add(level.Keys);
        return map;
    }

    [Fact]
    public void With_practice_on_names_holding_the_missed_letter_come_up_far_more_often_than_uniform()
    {
        var map = MissesOnlyQ();
        // A fixed seed makes the 2000 draws repeatable, so the range check can't fail by chance
        // from run to run.
        _world.World.Random.Reseed(2026);
        const int draws = 2000;
        var q = 0;
        for (var i = 0; i < draws; i++)
            if (Names[PracticeDraw.PickIndex(Names, _world.World.Random, map)].Contains('q')) q++;

        // Uniform gives 2 in 10 (sd 0.009 over 2000 draws): 0.4 is more than twenty sd above it. With q
        // missed half the time a q-name weighs about 6.5 to the others' 1: about 0.62 is expected.
        Assert.InRange(q / (double)draws, 0.4, 0.8);
    }

    [Fact]
    public void With_practice_off_the_draw_is_the_one_uniform_draw_of_the_same_seed()
    {
        var map = MissesOnlyQ();
        _world.World.Random.Reseed(7);
        // Passing null for the map is how practice is switched off.
        var drawn = Enumerable.Range(0, 200).Select(_ => PracticeDraw.PickIndex(Names, _world.World.Random, null)).ToList();
        var plain = new RandomSource(7);
        // Each pick must take exactly one Range(0, 10) from the source. One extra draw would shift
        // the picks after it and change the names a seed gives.
        Assert.Equal(Enumerable.Range(0, 200).Select(_ => plain.Range(0, Names.Length)), drawn);
        // q: 20 missed of 40 asked, counted with the prior's right letters.
        Assert.Equal((int)Math.Round(100 * (1 + PracticeDraw.Lean * 20.0 / (40 + PracticeDraw.Prior))), PracticeDraw.Weight("qat", map));
        Assert.Equal(100, PracticeDraw.Weight("cat", map));
    }

    [Fact]
    public void A_battle_with_practice_off_gets_the_same_names_whatever_the_key_map_says()
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(3, (8, 0, 3)) },
            new[] { "ant", "bee", "cat", "dog", "eel", "fox", "gnu", "hen", "owl", "yak", "qat", "quo", "jaq" });
        // Hides the class's Names field within this test. Each call plays the same config with
        // seed 11, so the key map is the one thing that differs.
        string[] Names(string keyMap)
        {
            using var game = new BattleFixture(config, seed: 11, beforeOpening: w => w.Prefs.SetString("KeyMapModel", keyMap));
            game.ToMainScreen();
            return game.Level.Enemies.Select(e => e.Name).ToArray();
        }

        // Missed 30 times in 31, q would pull the draw strongly towards "qat", "quo" and "jaq" if
        // the map were consulted.
        var missesQ = """{"Keys":{"q":{"Right":1,"Missed":30,"Wrong":0}}}""";
        Assert.Equal(Names("{}"), Names(missesQ));
        // Guards the comparison above, which two empty lists would also pass.
        Assert.True(Names("{}").Length >= 3);
    }

    [Fact]
    public void The_practice_switch_is_off_for_old_texts_and_stored_only_when_on()
    {
        // A text saved without PracticeMode must still load, with the switch off and the other
        // settings kept.
        _world.Prefs.SetString("GameSettingsModel", """{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true}""");
        var settings = _world.StartModels(new RemoteConfigsService()).GameSettingsModel;
        Assert.False(settings.PracticeMode);
        settings.ChangePractice(true);
        Assert.Equal("""{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true,"PracticeMode":true}""", _world.Prefs.GetString("GameSettingsModel", ""));
        settings.ChangePractice(false);
        // Switching off removes the property instead of writing false, so the stored text is again
        // exactly the one the test began with.
        Assert.Equal("""{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true}""", _world.Prefs.GetString("GameSettingsModel", ""));
    }

    [Fact]
    public void The_settings_screen_has_a_practice_switch_that_starts_off()
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) }));
        game.ToMainScreen();
        game.Logic.SettingsButton!.Tap();
        // The row is found by its object's name, so renaming that object in the settings screen
        // breaks this test.
        var row = game.Logic.SettingsScreen!.Owner.GetComponentsInChildren<RectTransform>(includeInactive: true).First(t => t.Owner.Name == "PRACTICE");
        var button = row.Owner.GetComponentInChildren<Button>()!;
        var caption = button.Owner.GetComponentInChildren<Label>()!;
        Assert.Equal("OFF", caption.Text);
        game.Host.StepFrames(20);
        Assert.True(button.Tap());
        // One tap must change both the model and the caption; checking one would miss a switch
        // that shows a state it didn't set.
        Assert.True(game.Models.GameSettingsModel.PracticeMode);
        Assert.Equal("ON", caption.Text);
    }

    [Fact]
    public void In_battle_practice_mode_gives_the_zombies_far_more_names_with_the_missed_letter()
    {
        // Three of twenty-five names hold a q, each first letter once, so several q-names can walk at once.
        var names = new[] { "aqu", "bqa", "cqo", "dog", "eel", "fox", "gnu", "hen", "ink", "jam", "kit", "log", "map",
            "nut", "owl", "pen", "rat", "sun", "tin", "urn", "van", "wig", "xen", "yak", "zoo" };
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(3, (20, 0, 3)) }, names);
        // Adds up eight seeds because a single level shows too few names to compare. Both calls
        // use the same seeds.
        int QNames(bool practice)
        {
            var count = 0;
            for (var seed = 1; seed <= 8; seed++)
            {
                using var game = new BattleFixture(config, seed, beforeOpening: w =>
                {
                    // The key map with q missed 30 times in 40 is stored in both runs, so the
                    // practice switch is their one difference.
                    w.Prefs.SetString("KeyMapModel", """{"Keys":{"q":{"Right":10,"Missed":30,"Wrong":0}}}""");
                    if (practice) w.Prefs.SetString("GameSettingsModel", """{"SoundEnabled":true,"MusicEnabled":true,"VibroEnabled":true,"PracticeMode":true}""");
                });
                game.ToMainScreen();
                count += game.Level.Enemies.Count(e => e.Name.Contains('q'));
            }
            return count;
        }

        var off = QNames(false);
        var on = QNames(true);
        // The second condition is needed because 0 >= 2 * 0 would pass with no q-names at all.
        Assert.True(on >= 2 * off && on > 0, $"{on} q-names among the first zombies of 8 levels with practice, {off} without");
    }
}
