/*
 * Opens the words page of the settings in a running game whose data folder is a temporary one, and
 * works its rows as a player would. The constructor writes the word files, starts the game and
 * shows the page; Dispose takes it all down again. Since the test class is built anew for each
 * test and each theory case, choices made in one do not reach the next. The tests then compare a
 * row's caption, the settings model and the on-screen keyboard, which must agree.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Words;

/// <summary>The settings' words page with a words folder of the player's own files.</summary>
public sealed class WordSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-wordsettings-").FullName;
    private readonly BattleFixture _game;
    private readonly SettingsUI _settings;

    public WordSettingsTests()
    {
        // One file that reads, one with only an overlong word, one that is not UTF-8, and one
        // beside the words folder that must stay out of reach.
        var words = Directory.CreateDirectory(Path.Combine(_dir, WordLibrary.FolderName)).FullName;
        File.WriteAllText(Path.Combine(words, "mine.txt"), "# name: Mine\nzebra\nyeti\nxenon\n");
        File.WriteAllText(Path.Combine(words, "long.txt"), "antidisestablishment\n");
        File.WriteAllBytes(Path.Combine(words, "latin1.txt"), [0x66, 0xFC, 0x72]);
        File.WriteAllText(Path.Combine(_dir, "outside.txt"), "secret words here\n");
        // The data folder is set in the beforeOpening step, so the game does not open with another
        // folder first.
        _game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 4)) }),
            beforeOpening: w => w.App.DataDirectory = _dir);
        _game.ToMainScreen();
        _settings = _game.World.FindFirst<SettingsUI>(includeInactive: true)!;
        _settings.Show(_game.Models);
        _settings.ShowPage(SettingsScreens.WordsPage);
        _game.Host.StepFrames(2);
    }

    public void Dispose()
    {
        // The game goes first, so that it is no longer running over the folder when that is
        // deleted.
        _game.Dispose();
        Directory.Delete(_dir, true);
    }

    private GameSettingsModel Model => _game.Models.GameSettingsModel;

    /// <summary>
    /// A row is known by the name of the button's parent object. Single throws if the row is
    /// missing or holds more than one button.
    /// </summary>
    private Button Control(string row) =>
        _settings.Owner.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Owner.Transform.Parent!.Owner.Name == row);

    private string Caption(string row) => Control(row).Owner.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void Words_cycles_the_built_in_packs_then_the_folder_files_that_read_and_names_the_ones_that_do_not()
    {
        var words = Control("WORDS");
        Assert.Equal("English · 13", Caption("WORDS"));
        var seen = new List<string>();
        // Starting from the configuration's words, one tap for each built-in pack and one more
        // lead to mine.txt. The two files that do not read are passed over, so the next tap after
        // that wraps round to the configuration.
        for (var i = 0; i < WordLibrary.BuiltInIds.Count + 1; i++)
        {
            words.Tap();
            seen.Add(Caption("WORDS"));
        }
        Assert.Equal("Deutsch · 4000", seen[1]);
        Assert.Equal("Mine · 3", seen[^1]);
        Assert.Equal("words/mine.txt", Model.WordPack);
        // The folder's own pack is on the keyboard at once: a to z only, no extra row.
        Assert.Equal(3, _game.Logic.KeyboardScreen.Keyboard.Rows.Count);

        var notes = _settings.Owner.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.Owner.Name == "WordNotes").Text;
        Assert.Contains("latin1.txt: not UTF-8 text", notes);
        Assert.Contains("long.txt: no usable word (0 words read, 1 skipped: too long 1)", notes);

        words.Tap();
        Assert.Equal(WordLibrary.ConfigurationPackId, Model.WordPack);
    }

    [Fact]
    public void Layout_and_accents_step_and_the_keyboard_follows()
    {
        // Minus one steps backwards through the layouts, where a tap goes only forwards.
        Control("LAYOUT").Adjust!(-1);
        Assert.Equal((KeyLayout.Colemak, "COLEMAK"), (Model.KeyLayout, Caption("LAYOUT")));
        Assert.Equal(KeyLayouts.Rows(KeyLayout.Colemak), _game.Logic.KeyboardScreen.Keyboard.Rows);
        Control("ACCENTS").Tap();
        Assert.Equal(AccentMode.Exact, Model.AccentMode);
    }

    /// <summary>
    /// Covers climbing out with dots, a doubled slash, a subfolder, a missing extension, an
    /// absolute path and an unknown id. The first points at a file that does exist, so it is
    /// refused for its place and not for being absent.
    /// </summary>
    [Theory]
    [InlineData("words/../outside.txt")]
    [InlineData("words//etc/passwd")]
    [InlineData("words/sub/mine.txt")]
    [InlineData("words/mine")]
    [InlineData("/etc/passwd")]
    [InlineData("nothing")]
    public void A_stored_pack_outside_the_words_folder_is_never_read_and_the_configuration_names_stand_in(string stored)
    {
        Model.ChangeWordPack(stored);
        var library = WordLibrary.Of(_game.World);
        // Null from Active means that the configuration's names are used; Find also gives the
        // reason for the refusal.
        Assert.Null(library.Active(stored));
        Assert.Null(library.Find(stored, out var refusal));
        Assert.NotNull(refusal);
        Assert.Equal(3, _game.Logic.KeyboardScreen.Keyboard.Rows.Count);
        // The counter-check: a proper file in the same folder is found, so the nulls above do not
        // come from a wrong folder.
        Assert.NotNull(library.Active("words/mine.txt"));
    }
}
