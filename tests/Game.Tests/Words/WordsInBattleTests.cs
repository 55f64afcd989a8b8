/*
 * Plays battles through BattleFixture to check how the word pack, keyboard layout and accent
 * setting shape zombie names, typing and the key counts. A test builds a level and mostly stored
 * settings or a pack of its own, which go into the world before the game opens. It then calls
 * Play, kills zombies with KillNext or types letters itself, and reads the level state, key map,
 * keyboard rows or logged warnings. Each test owns and disposes its fixture, so nothing carries
 * over between them.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Words;

public sealed class WordsInBattleTests
{
    /// <summary>
    /// Entry 0 gets no spawns because a new player's first level, number 1, picks entry 1; the
    /// spawns under test go there.
    /// </summary>
    private static string Level(params (int count, int type, int nameLength)[] spawns) =>
        BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, spawns) }, speed: 0.3f);

    private static WordPack Pack(string language, params string[] words) => new("test", "Test", language, null, words);

    /// <summary>
    /// Both writes happen in beforeOpening so that the settings and the pack are in place when the
    /// game opens. A null startPack leaves the choice of pack to the settings.
    /// </summary>
    private static BattleFixture WithSettings(string level, string settingsJson, WordPack? startPack = null) =>
        new(level, beforeOpening: w =>
        {
            w.Prefs.SetString("GameSettingsModel", settingsJson);
            if (startPack != null) WordLibrary.Of(w).UseStartPack(startPack);
        });

    [Fact]
    public void The_german_pack_on_qwertz_gives_names_of_the_asked_lengths_a_row_of_its_letters_and_the_key_map_counts_them()
    {
        using var game = WithSettings(Level((3, 0, 5), (2, 0, 6)), "{\"SoundEnabled\":true,\"WordPack\":\"de\",\"Layout\":\"qwertz\",\"Accents\":\"EXACT\"}");
        game.Play();
        var keyboard = game.Logic.KeyboardScreen.Keyboard;
        Assert.Equal(["äöüß", "qwertzuiop", "asdfghjkl", "yxcvbnm"], keyboard.Rows);
        // Keys are looked up by the small letter, while the label shows the capital.
        Assert.Equal("Ä", keyboard.Keys['ä'].Owner.GetComponentInChildren<Label>()!.Text);
        var german = WordLibrary.BuiltIn("de")!.Words.ToHashSet();

        var killed = new List<string>();
        while (game.Level.State == LevelStateType.Started) killed.Add(game.KillNext().Name);

        Assert.Equal(5, killed.Count);
        Assert.All(killed, n => Assert.Contains(n, german));
        // Sorting makes the check independent of the order of kills: three names of 5 and two of 6
        // give 5, 5, 5, 6, 6.
        Assert.Equal([5, 5, 5, 6, 6], killed.Select(n => n.Length).Order());
        // Every letter typed right is kept under its own letter, marked ones included.
        foreach (var c in killed.SelectMany(n => n).Distinct()) Assert.True(game.Models.KeyMapModel.Of(c).Right > 0, $"{c}");

        // "Your keys" is drawn as the keyboard is, and a letter's counts stay its own in another layout.
        var keys = game.Logic.KeyMapScreen!;
        // A letter of a killed name has at least one right count, so its tile must show some text.
        var letter = killed[0][1];
        keys.Show(game.Models.KeyMapModel);
        Assert.Equal(keyboard.Rows, keys.Rows);
        var counts = keys.Tile(letter).Counts.Text;
        Assert.NotEqual("", counts);
        keys.Hide();
        game.Models.GameSettingsModel.ChangeLayout(KeyLayout.Dvorak);
        keys.Show(game.Models.KeyMapModel);
        // Row 0 holds the pack's marked letters, so the layout's own top row is at index 1.
        Assert.Equal("pyfgcrl", keys.Rows[1]);
        Assert.Equal(counts, keys.Tile(letter).Counts.Text);
    }

    [Theory]
    [InlineData("FORGIVING", "grus", true)]
    [InlineData("EXACT", "grus", false)]
    [InlineData("EXACT", "grüß", true)]
    public void A_name_with_marks_is_typed_as_the_accent_setting_allows(string accents, string typed, bool kills)
    {
        // The pack's only word is grüß, so the single zombie must carry it, and killing it
        // completes the level.
        using var game = WithSettings(Level((1, 0, 4)), $"{{\"SoundEnabled\":true,\"Accents\":\"{accents}\"}}", Pack("de", "grüß"));
        game.Play();
        Assert.True(game.Host.StepUntil(() => game.VisibleEnemy() != null, 3000));
        game.Type(typed);

        Assert.Equal(kills ? LevelStateType.Completed : LevelStateType.Started, game.Level.State);
        if (kills)
        {
            // The plain letters stood in for the marked ones: those are what the key map counts as right.
            Assert.Equal((1, 0), (game.Models.KeyMapModel.Of('ü').Right, game.Models.KeyMapModel.Of('ü').Missed));
            // Credit goes to the expected letter, not the typed one: u typed for ü leaves u at 0.
            Assert.Equal(0, game.Models.KeyMapModel.Of('u').Right);
        }
        else
        {
            // Under EXACT, g and r match and make a combo of 2, then u fails against ü. One miss
            // is expected on ü although an s follows in the typed text.
            Assert.Equal(2, game.Level.CurrentCombo);
            Assert.Equal(1, game.Level.Typing.Keys['ü'].Missed);
        }
    }

    [Fact]
    public void A_capital_typed_on_a_turkish_pack_is_its_turkish_letter()
    {
        // EXACT matters here: a forgiving match would accept a plain i for ı and hide wrong
        // casing.
        using var game = WithSettings(Level((1, 0, 5)), "{\"SoundEnabled\":true,\"Accents\":\"EXACT\"}", Pack("tr", "ırmak"));
        game.Play();
        Assert.True(game.Host.StepUntil(() => game.VisibleEnemy() != null, 3000));
        Assert.Equal("çğıöşü", game.Logic.KeyboardScreen.Keyboard.Rows[0]);
        // Shift with i's key gives I, which in Turkish lowers to the dotless ı.
        game.Type("IRMAK");
        Assert.Equal(LevelStateType.Completed, game.Level.State);
    }

    [Fact]
    public void With_forgiving_accents_living_zombies_never_share_a_first_letter_with_or_without_its_mark()
    {
        // Two ways held at once, and only é- and e- words of this length besides one a-word.
        var pack = Pack("fr", "école", "étude", "enfin", "entre", "avion");
        using var game = WithSettings(Level((3, 0, 5)), "{\"SoundEnabled\":true}", pack);
        game.Play();
        // Names are compared by folded first letter, so école and enfin both count as e.
        var firsts = game.Level.Enemies.Where(e => e.IsAlive).Select(e => WordText.Fold(e.Name[0])).ToList();
        Assert.Equal(firsts.Count, firsts.Distinct().Count());
        // Keeps the distinctness check from passing with one zombie alive. The pack allows two at
        // once, an e-word and avion.
        Assert.True(firsts.Count >= 2);
    }

    [Fact]
    public void A_length_the_pack_lacks_takes_the_nearest_it_has_with_one_warning()
    {
        var warnings = new List<string>();
        using var game = new BattleFixture(Level((3, 0, 5)), beforeOpening: w =>
        {
            // Subscribed before the pack is set, so warnings raised while the game opens are
            // caught too.
            w.Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };
            WordLibrary.Of(w).UseStartPack(Pack("en", "ant", "bee", "cat", "doe", "elk", "kitten"));
        });
        game.Play();
        var killed = new List<string>();
        while (game.Level.State == LevelStateType.Started) killed.Add(game.KillNext().Name);

        // 5 is as near to 6 as to 4; the pack has 3 and 6: 6 is nearer.
        Assert.All(killed, n => Assert.Equal("kitten".Length, n.Length));
        // Three zombies ask for the missing length, yet only one warning may appear.
        Assert.Single(warnings, w => w.Contains("no words of 5 letters"));
    }

    [Fact]
    public void Older_and_unknown_stored_values_read_as_the_defaults_and_defaults_are_not_stored()
    {
        // The layout name is unknown and the other two settings are absent, which covers both ways
        // of falling back to a default.
        using var game = WithSettings(Level((1, 0, 3)), "{\"SoundEnabled\":true,\"Layout\":\"neo\"}");
        var settings = game.Models.GameSettingsModel;
        Assert.Equal((WordLibrary.ConfigurationPackId, KeyLayout.Qwerty, AccentMode.Forgiving), (settings.WordPack, settings.KeyLayout, settings.AccentMode));
        settings.ChangeLayout(KeyLayout.Qwerty);
        settings.ChangeAccents(AccentMode.Forgiving);
        var stored = game.World.Prefs.GetString("GameSettingsModel", "");
        // The stored text began with a Layout entry, so this passes only once the settings have
        // been written again without it.
        Assert.DoesNotContain("Layout", stored);
        Assert.DoesNotContain("Accents", stored);
        Assert.DoesNotContain("WordPack", stored);

        // The layout changes the keys at once.
        game.ToMainScreen();
        settings.ChangeLayout(KeyLayout.Dvorak);
        Assert.Equal(KeyLayouts.Rows(KeyLayout.Dvorak), game.Logic.KeyboardScreen.Keyboard.Rows);
    }
}
