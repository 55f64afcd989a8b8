/*
 * Checks the application services: opening addresses, the stored device id, and pausing. Most
 * tests build an AppInfo whose launcher is replaced by one that records addresses, so no browser
 * starts, and whose log goes to a recorder. Tests that touch files work in temporary folders, and
 * the last one runs a whole world to see pausing reach components and saved preferences.
 */
namespace Engine.Tests.Services;

public class AppInfoTests
{
    private readonly LogRecorder _log = new();
    private readonly List<Uri> _opened = new();

    /// <summary>
    /// Returning true tells OpenUrl that the launch worked; tests that need a failing launcher
    /// replace it afterwards.
    /// </summary>
    private AppInfo NewApp()
    {
        var app = new AppInfo(_log.Log);
        app.UrlLauncher = uri =>
        {
            _opened.Add(uri);
            return true;
        };
        return app;
    }

    /// <summary>
    /// Upper case in the scheme or host makes no difference. An address with a single slash has no
    /// host and is refused, and each refusal must log exactly one error.
    /// </summary>
    [Theory]
    [InlineData("http://ok", true)]
    [InlineData("https://norrow.example/eula?lang=en#top", true)]
    [InlineData("HTTPS://NORROW.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("not a url", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("http:/no-host", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string url, bool opens)
    {
        var app = NewApp();

        Assert.Equal(opens, app.OpenUrl(url));

        Assert.Equal(opens ? 1 : 0, _opened.Count);
        Assert.Equal(opens ? 0 : 1, _log.Errors.Count());
    }

    [Fact]
    public void A_launcher_that_fails_is_logged_and_reported_as_not_opened()
    {
        var app = NewApp();
        app.UrlLauncher = _ => throw new InvalidOperationException("no browser");

        Assert.False(app.OpenUrl("https://example.com/"));
        Assert.Contains(_log.Errors, e => e.Contains("no browser"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_read_back_on_later_runs_from_the_data_folder()
    {
        using var dir = new TempDir();
        var first = NewApp();
        first.DataDirectory = dir.Path;
        var second = NewApp();
        second.DataDirectory = dir.Path;
        using var otherDir = new TempDir();
        var elsewhere = NewApp();
        elsewhere.DataDirectory = otherDir.Path;

        Assert.Matches("^[0-9a-f]{32}$", first.DeviceId);
        // The line above has already read the first id and so stored it; the second instance
        // shares only the folder and must find it there.
        Assert.Equal(first.DeviceId, second.DeviceId);
        Assert.NotEqual(first.DeviceId, elsewhere.DeviceId);
    }

    [Fact]
    public void A_damaged_device_id_file_is_replaced_by_a_new_id()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(AppInfo.DeviceIdFileName), "garbage");
        var app = NewApp();
        app.DataDirectory = dir.Path;

        var id = app.DeviceId;

        // The new id must be both returned and written back, so that later runs read the same one.
        Assert.Equal(id, File.ReadAllText(dir.File(AppInfo.DeviceIdFileName)));
    }

    [Fact]
    public void Pause_changes_are_raised_once_per_change_and_a_throwing_handler_is_logged()
    {
        var app = NewApp();
        var seen = new List<bool>();
        // The throwing handler is added first, so the list fills only if later handlers still run
        // after it fails.
        app.PauseChanged += _ => throw new InvalidOperationException("pause handler broke");
        app.PauseChanged += seen.Add;

        app.SetPaused(true);
        app.SetPaused(true);
        app.SetPaused(false);

        Assert.Equal([true, false], seen);
        Assert.False(app.IsPaused);
        // Three calls make two changes because the repeated true is ignored, and the handler
        // throws once for each.
        Assert.Equal(2, _log.Messages.Count(m => m.Kind == LogKind.Exception));
    }

    [Fact]
    public void A_world_pause_tells_the_components_and_flushes_the_preferences()
    {
        using var dir = new TempDir();
        // Declared after the folder, the world is disposed first, while its files still exist.
        using var world = new World();
        world.Log.EchoToStandardError = false;
        world.UseDataDirectory(dir.Path);
        world.Prefs.SetInt("LastPaused", 42);
        var listener = new SceneObject(world, "listener").AddComponent<PauseListener>();

        world.App.SetPaused(true);
        world.App.SetPaused(false);

        Assert.Equal([true, false], listener.Seen);
        // The preferences are opened afresh from disk while the world is still alive, so the value
        // can only have been written by the pause and not by disposal.
        Assert.Equal(42, Prefs.Open(dir.File(Prefs.FileName), _log.Log).GetInt("LastPaused"));
    }

    private sealed class PauseListener : Behaviour
    {
        public List<bool> Seen { get; } = new();

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
