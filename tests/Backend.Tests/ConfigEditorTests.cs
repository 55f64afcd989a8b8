/*
 * Tests editing the game's configuration through the backend, over HTTP and through the page in
 * Chromium. Each test works on its own copy of the default configuration in a temporary folder,
 * where the backend also leaves the previous versions. Edit posts a change and returns status and
 * answer; Served and Record then read the result back by the path the game uses. Refused edits are
 * checked by comparing the file's text before and after.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Backend.Tests;

/// <summary>The page's configuration editor: checked by the game's own rules, saved with the version before kept, served at once.</summary>
public sealed class ConfigEditorTests : IDisposable
{
    /// <summary>
    /// Requests go straight to the local backend, whatever proxy the machine has set.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false });

    private readonly string _folder = Directory.CreateTempSubdirectory("morlisk-editor-").FullName;
    private readonly string _config;
    private readonly RunningBackend _backend;

    public ConfigEditorTests()
    {
        _config = Path.Combine(_folder, "config.json");
        // The copy is needed because the tests save edits, which would otherwise change the
        // default file itself.
        File.Copy(new Morlisk.Backend.BackendOptions().ConfigPath, _config);
        _backend = new RunningBackend(_config);
    }

    /// <summary>
    /// The backend stops before its folder is removed, so it isn't serving from files that are
    /// being deleted.
    /// </summary>
    public void Dispose()
    {
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The status is returned rather than thrown, since refusals are tested too. Both kinds of
    /// answer must be a JSON object, or the parse fails the test.
    /// </summary>
    private (HttpStatusCode Status, JObject Answer) Edit(string edit)
    {
        var answer = Client.Send(new HttpRequestMessage(HttpMethod.Post, _backend.Url + "/api/config") { Content = new StringContent(edit, Encoding.UTF8, "application/json") });
        return (answer.StatusCode, JObject.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()));
    }

    /// <summary>
    /// Unlike Edit, this throws on any status that isn't a success.
    /// </summary>
    private string Get(string path) => Client.GetStringAsync(_backend.Url + path).GetAwaiter().GetResult();

    private JObject Served() => JObject.Parse(Get("/configapi/get/Morlisk"));

    /// <summary>
    /// Finds the record by its ident field, not by the property name it sits under. Its data is a
    /// string of JSON, so it is parsed a second time; an unknown ident throws.
    /// </summary>
    private static JObject Record(JObject answer, string ident) =>
        JObject.Parse((string)answer["data"]!.Children<JProperty>().Select(p => p.Value).First(r => (string)r["ident"]! == ident)["data"]!);

    [Fact]
    public void A_level_edit_is_saved_with_the_file_before_it_kept_and_served_to_the_game_at_once()
    {
        var before = File.ReadAllText(_config);
        var (status, _) = Edit("{\"entry\":2,\"startEnemiesCount\":3,\"enemies\":[{\"count\":9,\"type\":2,\"nameLength\":7}],\"speeds\":{\"runnerSpeed\":2.5}}");
        Assert.Equal(HttpStatusCode.OK, status);

        var served = Served();
        // Entries count from 0, so entry 2 is the third level.
        var level = Record(served, "levels")["levels"]![2]!;
        Assert.Equal((3, 9, 2, 7), ((int)level["startEnemiesCount"]!, (int)level["enemies"]![0]!["count"]!, (int)level["enemies"]![0]!["type"]!,
            (int)level["enemies"]![0]!["nameLength"]!));
        Assert.Equal(2.5, (double)Record(served, "enemy")["runnerSpeed"]!);
        // Entry 1 was not in the edit and must be the same as before.
        Assert.Equal(Record(JObject.Parse(before), "levels")["levels"]![1]!.ToString(), Record(served, "levels")["levels"]![1]!.ToString());
        // Exactly one previous version exists after one save, and it holds the old file's text
        // unchanged.
        Assert.Equal(before, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "config.json.*.previous"))));

        var view = JObject.Parse(Get("/api/config"));
        Assert.Equal(9, (int)view["levels"]![2]!["enemies"]![0]!["count"]!);
        // The view lists type names by number, so the type 2 saved above is the one at index 2.
        Assert.Equal("ZombieRunner", (string)view["types"]![2]!);
    }

    /// <summary>
    /// Each case breaks one rule and expects the part of the message that names it. The count of
    /// 500 is over the limit of 200, for example, and the name length of 40 is over 16. The last
    /// case fails before any rule is checked, as it isn't JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"entry\":1,\"enemies\":[{\"count\":500,\"type\":0,\"nameLength\":4}]}", "levels: level entry 1, spawn 0: count 500 is outside 1 to 200")]
    [InlineData("{\"entry\":1,\"enemies\":[{\"count\":2,\"type\":0,\"nameLength\":40}]}", "name length 40 is outside 2 to 16")]
    [InlineData("{\"entry\":1,\"enemies\":[{\"count\":2,\"type\":7,\"nameLength\":4}]}", "zombie type 7 is not a known type")]
    [InlineData("{\"speeds\":{\"walkerSpeed\":-1}}", "enemy: walkerSpeed -1 is not a speed above 0 and at most 100")]
    [InlineData("{\"entry\":99}", "there is no level entry 99")]
    [InlineData("{\"entry\":1,\"startEnemiesCount\":1.5}", "the start zombies are not a whole number")]
    [InlineData("not json", "the edit is not JSON")]
    public void An_edit_the_game_would_refuse_is_refused_with_the_games_message_and_the_file_is_unchanged(string edit, string message)
    {
        var before = File.ReadAllText(_config);
        var (status, answer) = Edit(edit);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(message, (string)answer["message"]!);
        Assert.Equal(before, File.ReadAllText(_config));
        // A refusal must not leave a previous version either, since nothing was replaced.
        Assert.Empty(Directory.GetFiles(_folder, "*.previous"));
    }

    [ChromiumFact]
    public void The_pages_editor_saves_an_edit_and_shows_the_games_message_for_one_it_refuses()
    {
        using var page = new ChromiumSession(_backend.Url + "/", 1280, 1000);
        // The page sets this flag once the configuration is loaded; before that the editor has
        // nothing to change.
        Assert.True(page.WaitFor("document.body.dataset.config === 'true'"), "the editor never loaded the configuration");

        // The helper returns the message the page shows, so this checks what the user sees, and
        // the lines below check what was really saved.
        Assert.StartsWith("saved", PageEditor.Edit(page, entry: 2, start: 4, count: 9, type: 2, nameLength: 7, runnerSpeed: 3.5));
        var level = Record(Served(), "levels")["levels"]![2]!;
        Assert.Equal((4, 9, 2, 7), ((int)level["startEnemiesCount"]!, (int)level["enemies"]![0]!["count"]!, (int)level["enemies"]![0]!["type"]!,
            (int)level["enemies"]![0]!["nameLength"]!));
        Assert.Equal(3.5, (double)Record(Served(), "enemy")["runnerSpeed"]!);

        // Taken after the successful save, so the comparison below shows that the refused edit
        // left that save in place.
        var before = File.ReadAllText(_config);
        Assert.Equal("The configs cannot be played: levels: level entry 2, spawn 0: name length 40 is outside 2 to 16",
            PageEditor.Edit(page, entry: 2, start: 4, count: 9, type: 2, nameLength: 40));
        Assert.Equal(before, File.ReadAllText(_config));
    }
}
