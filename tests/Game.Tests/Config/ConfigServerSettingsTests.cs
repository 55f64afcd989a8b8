/// <summary>
/// Checks how ConfigServerSettings.Load picks the development and production hosts from environment
/// values, a settings file and the default 127.0.0.1. The Load helper passes a lookup over name and
/// value pairs instead of the real environment, and gathers warnings in a list. xUnit creates an
/// instance for each test case, so each has its own temporary folder, which Dispose deletes.
/// </summary>
public sealed class ConfigServerSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morlisk-settings-").FullName;
    private readonly List<string> _warnings = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File(string text)
    {
        var path = Path.Combine(_folder, ConfigServerSettings.SettingsFileName);
        // Written in full because File alone means the method of this class.
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// For a name not in the list, FirstOrDefault gives an empty pair whose Value is null, which
    /// stands for an unset variable.
    /// </summary>
    private Norrow.Wendry.Network.ServiceHosts Load(string? file, params (string Name, string Value)[] environment) =>
        ConfigServerSettings.Load(file, name => environment.FirstOrDefault(e => e.Name == name).Value, _warnings.Add);

    [Fact]
    public void Without_settings_both_hosts_are_the_local_machine()
    {
        // The file is not created: its absence is a normal case and raises no warning.
        var hosts = Load(Path.Combine(_folder, "absent.json"));
        Assert.Equal("127.0.0.1", hosts.DevelopmentHost);
        Assert.Equal("127.0.0.1", hosts.ProductionHost);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_environment_wins_over_the_file_which_wins_over_the_default()
    {
        var file = File("""{"configServer":{"developmentHost":"dev.example.com","productionHost":"prod.example.com:8443"}}""");
        var fromFile = Load(file);
        Assert.Equal("dev.example.com", fromFile.DevelopmentHost);
        Assert.Equal("prod.example.com:8443", fromFile.ProductionHost);

        // One variable is set, so the production host still comes from the file: each host is
        // settled by itself.
        var fromEnvironment = Load(file, (ConfigServerSettings.DevelopmentHostVariable, "10.0.0.5:8080"));
        Assert.Equal("10.0.0.5:8080", fromEnvironment.DevelopmentHost);
        Assert.Equal("prod.example.com:8443", fromEnvironment.ProductionHost);
    }

    [Theory]
    [InlineData("""{"configServer":{"developmentHost":"evil.example.com/steal?x="}}""")]
    [InlineData("""{"configServer":{"developmentHost":"user@host"}}""")]
    [InlineData("not json")]
    [InlineData("""{"configServer":{"developmentHost":5}}""")]
    public void A_setting_that_is_no_plain_host_is_warned_about_and_skipped(string text)
    {
        var hosts = Load(File(text));
        Assert.Equal("127.0.0.1", hosts.DevelopmentHost);
        Assert.Single(_warnings);
    }

    [Fact]
    public void A_bad_environment_value_falls_back_to_the_file()
    {
        var file = File("""{"configServer":{"productionHost":"prod.example.com"}}""");
        // A scheme and a path make this no plain host, so it costs one warning and the file's
        // value is used.
        var hosts = Load(file, (ConfigServerSettings.ProductionHostVariable, "http://x/y"));
        Assert.Equal("prod.example.com", hosts.ProductionHost);
        Assert.Single(_warnings);
    }
}
