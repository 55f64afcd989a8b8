/*
 * The settings window is driven from the menu to check its switches, its hold on input and the way
 * it opens the licence agreement. A switch must change the model, save it and only then raise the
 * event, and the window must bind its buttons once however often it is shown. The agreement opens
 * as a web page when EulaHelper.Address is set and in a scrolling window when it is null. That
 * address is static and outlives a game, so a test that opens the agreement sets it first. The
 * last test checks how the address is put together from a variable and a settings file.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Meta;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// Opens a game on its main menu. The hook runs on the world before the game opens, which is
    /// when stored prefs or a link launcher must be in place.
    /// </summary>
    private static BattleFixture Menu(Action<World>? beforeOpening = null)
    {
        var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 3)) }), beforeOpening: beforeOpening);
        game.ToMainScreen();
        return game;
    }

    [Fact]
    public void A_switch_flips_saves_and_raises_the_event_and_a_second_tap_restores_both()
    {
        using var game = Menu();
        var settings = game.Logic.SettingsScreen!;
        var model = game.Models.GameSettingsModel;
        var raised = 0;
        string? storedInEvent = null;
        model.SettingsUpdatedEvent += () =>
        {
            raised++;
            // Reading prefs inside the handler checks the order: the new value must already be
            // saved when listeners hear of it.
            storedInEvent = game.World.Prefs.GetString("GameSettingsModel");
        };

        game.Click(game.Logic.SettingsButton!);
        Assert.True(settings.IsShown);
        Assert.Equal(new[] { "ON", "ON", "ON" }, new[] { settings.Sound, settings.Music, settings.Vibro }.Select(s => s.ButtonText.Text));

        game.Click(settings.Sound.Button);
        Assert.Equal("OFF", settings.Sound.ButtonText.Text);
        Assert.False(model.SoundEnabled);
        Assert.Equal(1, raised);
        // This is the text seen during the event, not after it, so saving later than the event
        // would fail here.
        Assert.Equal("{\"SoundEnabled\":false,\"MusicEnabled\":true,\"VibroEnabled\":true}", storedInEvent);

        game.Click(settings.Sound.Button);
        Assert.Equal("ON", settings.Sound.ButtonText.Text);
        Assert.True(model.SoundEnabled);
        Assert.Equal(2, raised);
        Assert.Equal("{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true}", game.World.Prefs.GetString("GameSettingsModel"));
    }

    [Fact]
    public void Shown_again_while_open_a_tap_flips_once_and_reopening_shows_the_stored_values()
    {
        using var game = Menu();
        var settings = game.Logic.SettingsScreen!;
        var raised = 0;
        game.Models.GameSettingsModel.SettingsUpdatedEvent += () => raised++;
        // Two calls with no close between them: if each bound the buttons, one tap would flip the
        // switch twice and leave it as it was.
        settings.Show(game.Models);
        settings.Show(game.Models);
        game.Host.Step();
        Assert.Equal(1, settings.Music.Button.ListenerCount);
        Assert.Equal(1, settings.CloseButton.ListenerCount);
        settings.Music.Button.Tap();
        Assert.Equal(1, raised);
        Assert.False(game.Models.GameSettingsModel.MusicEnabled);

        // Esc closes; reopened, the window reads the model.
        game.Press(Key.Escape);
        Assert.False(settings.IsShown);
        // Closing takes the listeners off again, so the next opening starts from none.
        Assert.Equal(0, settings.Music.Button.ListenerCount);
        game.Click(game.Logic.SettingsButton!);
        Assert.Equal("OFF", settings.Music.ButtonText.Text);
        Assert.Equal("ON", settings.Sound.ButtonText.Text);
    }

    [Fact]
    public void While_the_window_is_open_the_menu_under_it_does_not_react()
    {
        using var game = Menu();
        game.Click(game.Logic.SettingsButton!);
        // Gives the window time to open before the click on what lies beneath it.
        game.Host.StepFrames(10);
        game.Click(game.Logic.MainScreen.PlayButton);
        // Still Preload means the click on Play did not start a level. The same click does so once
        // the window is closed.
        Assert.Equal(LevelStateType.Preload, game.Level.State);
        game.Click(game.Logic.SettingsScreen!.CloseButton);
        Assert.False(game.Logic.SettingsScreen.IsShown);
        game.Click(game.Logic.MainScreen.PlayButton);
        Assert.Equal(LevelStateType.Started, game.Level.State);
        // Play hides the menu's economy.
        Assert.False(game.Logic.SettingsButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void With_no_licence_host_the_agreement_opens_in_a_window_of_its_own_that_scrolls_and_gives_the_keys_back()
    {
        // Null selects the built-in text. It must be set here because another test may have left
        // an address behind.
        EulaHelper.Address = null;
        var opened = new List<Uri>();
        // Stands in for the system browser and notes each link, so the empty list below shows that
        // no page was asked for.
        using var game = Menu(w => w.App.UrlLauncher = uri =>
        {
            opened.Add(uri);
            return true;
        });
        game.Click(game.Logic.SettingsButton!);
        var settings = game.Logic.SettingsScreen!;
        game.Host.StepFrames(15);
        game.Click(settings.EulaButton);
        Assert.Empty(opened);
        // Showing the built-in text counts as having opened the agreement, just as the web page
        // does.
        Assert.True(EulaHelper.IsEulaOpened());
        var licence = settings.Licence!;
        Assert.True(licence.IsShown);
        game.Host.StepFrames(15);
        Assert.StartsWith("MORLISK END-USER LICENCE AGREEMENT", licence.Body.Text, StringComparison.Ordinal);
        // The paging checks below need more than one page; with a single page both buttons would
        // be off and Top would stay at 0.
        Assert.True(licence.Lines.Count > licence.LinesPerPage, "the agreement is longer than a page");
        Assert.Equal($"1-{licence.LinesPerPage} of {licence.Lines.Count}", licence.PositionText.Text);
        Assert.False(licence.UpButton.IsTappableInHierarchy);

        Assert.True(licence.DownButton.Tap());
        // Top is the index of the first line shown, from 0, while the position text counts from 1.
        // With 30 lines a page, one step down gives Top 30.
        Assert.Equal(licence.LinesPerPage, licence.Top);
        game.Press(Key.Home);
        Assert.Equal(0, licence.Top);
        game.Press(Key.Space);
        Assert.Equal(licence.LinesPerPage, licence.Top);
        game.Press(Key.End);
        // The last page is a full one: 100 lines at 30 a page end at Top 70, not at 90 with blank
        // space below.
        Assert.Equal(licence.Lines.Count - licence.LinesPerPage, licence.Top);
        Assert.False(licence.DownButton.IsTappableInHierarchy);
        Assert.EndsWith(licence.Lines[^1], licence.Body.Text, StringComparison.Ordinal);

        // Esc closes the agreement only; the settings window is still open and takes Esc again.
        game.Press(Key.Escape);
        Assert.False(licence.IsShown);
        Assert.True(settings.IsShown);
        game.Press(Key.Escape);
        Assert.False(settings.IsShown);
    }

    [Fact]
    public void Wrapped_lines_keep_words_whole_and_paragraphs_apart()
    {
        // The width is 9, measured here as the number of characters. "one two" takes 7 and fits,
        // "three four" would take 10 and is split, and the blank line between paragraphs stays as
        // an empty entry. The 20-letter word is wider than a line, yet it is kept whole on its
        // own.
        var lines = LicenceUI.Wrap("one two three four\n\nfive supercalifragilistic six", 9, s => s.Length);
        Assert.Equal(new[] { "one two", "three", "four", "", "five", "supercalifragilistic", "six" }, lines);
    }

    [Fact]
    public void Opening_the_agreement_opens_its_https_page_and_the_flag_survives_a_restart()
    {
        // With an address set, the agreement goes to the link launcher and not to the built-in
        // window.
        EulaHelper.Address = new Uri("https://legal.example.com" + EulaSettings.Path);
        var dir = Directory.CreateTempSubdirectory("morlisk-eula-");
        try
        {
            // Both games use this one file, which is what makes the second a restart of the first.
            var prefsFile = Path.Combine(dir.FullName, "prefs.json");
            var opened = new List<Uri>();
            // The first game is disposed at the end of this block, before the second one opens the
            // same file.
            using (var game = Menu(w =>
            {
                w.UsePrefsFile(prefsFile);
                w.App.UrlLauncher = uri =>
                {
                    opened.Add(uri);
                    return true;
                };
            }))
            {
                // The prefs file is new, so the flag has to start out false; otherwise the later
                // checks would prove nothing.
                Assert.False(EulaHelper.IsEulaOpened());
                game.Click(game.Logic.SettingsButton!);
                game.Click(game.Logic.SettingsScreen!.EulaButton);
                Assert.True(EulaHelper.IsEulaOpened());
                var page = Assert.Single(opened);
                Assert.Equal("https", page.Scheme);
                Assert.Equal(EulaSettings.Path, page.AbsolutePath);
            }

            using (var again = Menu(w => w.UsePrefsFile(prefsFile)))
            {
                // Nothing was clicked in this game, so the flag can only have come from the file.
                Assert.True(EulaHelper.IsEulaOpened());
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The variable wins over the file, and a port given with the host is kept. With neither set,
    /// the address falls back to the loopback host without a warning; a value that cannot be used
    /// gives the same fallback with one.
    /// </summary>
    [Theory]
    [InlineData("legal.example.com", null, "https://legal.example.com/en/eula/", false)]
    [InlineData(null, "{\"eula\":{\"host\":\"docs.example.org:8443\"}}", "https://docs.example.org:8443/en/eula/", false)]
    [InlineData("legal.example.com", "{\"eula\":{\"host\":\"docs.example.org\"}}", "https://legal.example.com/en/eula/", false)]
    [InlineData(null, null, "https://127.0.0.1/en/eula/", false)]
    // A path, query or credentials in the setting would change which page opens: ignored with a warning.
    [InlineData("evil.example/other?x=1", null, "https://127.0.0.1/en/eula/", true)]
    [InlineData(null, "{\"eula\":{\"host\":\"user@evil.example\"}}", "https://127.0.0.1/en/eula/", true)]
    [InlineData(null, "{\"eula\":{\"host\":5}}", "https://127.0.0.1/en/eula/", true)]
    [InlineData(null, "not json", "https://127.0.0.1/en/eula/", true)]
    public void The_agreement_address_is_https_on_the_set_host_with_its_fixed_path(string? variable, string? file, string expected, bool warned)
    {
        var dir = Directory.CreateTempSubdirectory("morlisk-eula-");
        try
        {
            string? path = null;
            // The path is assigned inside the call, so it stays null in the cases without a file.
            if (file != null) File.WriteAllText(path = Path.Combine(dir.FullName, "settings.json"), file);
            var warnings = new List<string>();
            // The lookup replaces the real environment and answers only for HostVariable, so the
            // machine running the test has no say in the result.
            var address = EulaSettings.Load(path, name => name == EulaSettings.HostVariable ? variable : null, warnings.Add);
            Assert.Equal(expected, address.AbsoluteUri);
            // No host set (or none that holds): no page, the built-in text.
            var configured = EulaSettings.LoadConfigured(path, name => name == EulaSettings.HostVariable ? variable : null, _ => { });
            // LoadConfigured returns null where Load falls back to the loopback address, and in
            // the other cases both must give the same address.
            Assert.Equal(expected.Contains("127.0.0.1", StringComparison.Ordinal) ? null : expected, configured?.AbsoluteUri);
            // Only whether there was a warning is checked, not how many there were or what they
            // said.
            Assert.Equal(warned, warnings.Count > 0);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
