/*
 * Drives a running backend from outside and checks what its web page renders in headless Chromium.
 * xUnit makes a new instance of the class for each test, so each starts its own backend and drops
 * it in Dispose. Two tests fill the store first, one through the game itself and one through raw
 * HTTP posts, and then read the page's DOM as dumped after its scripts ran. The third starts a
 * second backend guarded by a token and works the page's form through a live browser session.
 */
using Engine;
using Game.Tests.Battle;
using Norrow.Wendry.Network;

namespace Backend.Tests;

public sealed class BackendPageTests : IDisposable
{
    /// <summary>Set to 1 to write the screenshot to docs/screenshots/backend.png.</summary>
    public const string UpdateVariable = "MORLISK_UPDATE_SCREENSHOTS";

    private readonly RunningBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, so the
    /// result doesn't depend on the working directory. It throws when no parent has one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Morlisk.sln"))) return dir.FullName;
        throw new InvalidOperationException("Not inside the repository.");
    }

    /// <summary>Two players' worth of traffic from the game itself: sessions, progressions, a warning, an error, an exception.</summary>
    private void PlaySome()
    {
        foreach (var player in new[] { 1, 2 })
        {
            // The service addresses are set before the world opens, so that what the game sends
            // from its opening on goes to this backend.
            using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 3)) }), beforeOpening: w =>
                ServiceSettings.Use(w, ServiceAddresses.All(_backend.Host)));
            var stats = game.Logic.Statistics;
            stats.SendUserProgression(0, "first", StatisticsManager.UserProgressionReason.won, 0, 10, 42);
            stats.SendUserProgression(1, "second", StatisticsManager.UserProgressionReason.lost, player, 10, 80);
            game.World.Log.LogWarning("Coins ran low");
            game.World.Log.LogError("Skin <b>missing</b> for player " + player);
            game.World.Log.LogException(new InvalidOperationException("The shop broke"));
            // The caller counts stored events as soon as this method returns, so what was sent
            // must be delivered before the game is disposed.
            GamePump.Settle(game);
        }
    }

    [ChromiumFact]
    public void The_page_shows_the_stored_events_sessions_levels_and_logs_and_its_screenshot_is_saved()
    {
        PlaySome();
        // Five events per player, of which only two are the progressions sent explicitly above.
        // The logs are kept apart and don't count here.
        Assert.Equal(2 * 5, _backend.Server.Store.Events().Count);

        var dom = HeadlessChromium.Run(_backend.Url + "/", 3000, "--dump-dom");
        Assert.Contains("data-loaded=\"true\"", dom);
        Assert.Contains("data-events=\"10\"", dom);
        Assert.Contains("user_progression", dom);
        Assert.Contains("Coins ran low", dom);
        // What the game sent is shown as text: the markup in a log stays escaped.
        Assert.Contains("Skin &lt;b&gt;missing&lt;/b&gt;", dom);
        Assert.Contains("InvalidOperationException: The shop broke", dom);

        // Into the test's output; into docs/ only when asked, so a test run leaves the working tree clean.
        var shot = Environment.GetEnvironmentVariable(UpdateVariable) == "1"
            ? Path.Combine(RepositoryRoot(), "docs", "screenshots", "backend.png")
            : Path.Combine(AppContext.BaseDirectory, "backend.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // A picture left by an earlier run would pass the checks below even if Chromium wrote
        // nothing. File.Delete accepts a missing file but not a missing folder, hence the folder
        // is made first.
        File.Delete(shot);
        HeadlessChromium.Run(_backend.Url + "/", 3000, "--screenshot=" + shot);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 10_000, $"the screenshot has only {png.Length} bytes");
        // These are the first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [ChromiumFact]
    public void Markup_and_script_in_every_field_players_send_show_as_text_and_never_run()
    {
        // The C# text holds a backslash before each quote, which JSON reads as a plain quote. That
        // is why the event fields are expected on the page without backslashes.
        const string img = "<img src=x onerror=\\\"document.title='ran'\\\">";
        const string script = "<script>document.title='ran'</script>";
        var client = new HttpClient();
        void Post(string path, string body) =>
            Assert.True(client.PostAsync(_backend.Url + path, new StringContent(body, System.Text.Encoding.UTF8, "text/plain")).GetAwaiter().GetResult().IsSuccessStatusCode);
        // Players p0 to p4 report won and p5 reports lost for the same level count 1, while the
        // hostile event beside each fills type, uid, session and status with markup.
        for (var i = 0; i < 6; i++)
        {
            Post("/event", "[{\"type\":\"" + script + "\",\"uid\":\"" + img + i + "\",\"session_id/ui64\":\"" + script + "\",\"user_status/pd8\":\"" + img + "\"},"
                           + "{\"type\":\"user_progression\",\"uid\":\"p" + i + "\",\"reason/td16\":\"" + (i < 5 ? "won" : "lost") + "\",\"total_playing_levels_completed/ui32\":1}]");
        }
        Post("/addlog?v=2&project=P&type=" + Uri.EscapeDataString(img), "logtype: " + script + "\n" + img + "\nat " + script);

        var dom = HeadlessChromium.Run(_backend.Url + "/", 3000, "--dump-dom");
        Assert.Contains("data-loaded=\"true\"", dom);
        // Either payload would set the document's title if it ran, so the title shows whether it
        // did.
        Assert.DoesNotContain("<title>ran</title>", dom);
        // Chromium writes attributes of a real element with quotes in a dump, so this form would
        // appear only if the text had become an img element.
        Assert.DoesNotContain("<img src=\"x\"", dom);
        Assert.DoesNotContain("<script>document", dom);
        Assert.Contains("&lt;script&gt;document.title='ran'&lt;/script&gt;", dom);
        Assert.Contains("&lt;img src=x onerror=\"document.title='ran'\"&gt;", dom);
        Assert.Contains("<title>Morlisk backend</title>", dom);
    }

    [ChromiumFact]
    public void With_a_token_the_page_asks_for_it_once_and_keeps_it_in_the_tab()
    {
        const string token = "the-makers-own-token";
        using var guarded = new RunningBackend(token: token);
        using var page = new ChromiumSession(guarded.Url + "/", 1280, 1000);
        Assert.True(page.WaitFor("document.getElementById('token-form').className === 'shown'"), "the page never asked for the token");
        Assert.Equal("false", page.Evaluate("document.body.dataset.loaded").GetString());

        // requestSubmit fires the form's submit event as a click would, which form.submit() does
        // not. The closing true gives the script a plain value to return.
        page.Evaluate($"document.getElementById('token').value = '{token}'; document.getElementById('token-form').requestSubmit(); true");
        Assert.True(page.WaitFor("document.body.dataset.loaded === 'true' && document.body.dataset.config === 'true'"), "the page did not load with the token");
        // sessionStorage belongs to one tab, and the input is emptied once the token has been
        // taken from it.
        Assert.Equal(token, page.Evaluate("sessionStorage.getItem('morlisk-token')").GetString());
        Assert.Equal("", page.Evaluate("document.getElementById('token').value").GetString());
    }
}
