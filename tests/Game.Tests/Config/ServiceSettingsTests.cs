/*
 * Checks how ServiceSettings.Load finds an address for each service and build kind from one
 * environment variable, a JSON file and a default local backend. The Load helper passes a lookup
 * that knows that single variable and gathers the warnings. At turns the resolved address into an
 * absolute URI, which is why the expected texts end in a slash. Each test case has its own
 * temporary folder, deleted by Dispose.
 */
using Norrow.Wendry.Network;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morlisk-settings-").FullName;
    private readonly List<string> _warnings = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File(string text)
    {
        var path = Path.Combine(_folder, ServiceSettings.SettingsFileName);
        // Written in full because File alone means the method of this class.
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private ServiceAddresses Load(string? file, string? variable = null) =>
        ServiceSettings.Load(file, name => name == ServiceSettings.Variable ? variable : null, _warnings.Add);

    private static string At(ServiceAddresses a, ServiceKind kind, bool production) => a.Address(kind, production).AbsoluteUri;

    [Fact]
    public void Without_settings_every_service_is_the_local_backend()
    {
        var addresses = Load(Path.Combine(_folder, "absent.json"));
        // Goes through the enum itself, so a newly added service kind is checked too.
        foreach (var kind in Enum.GetValues<ServiceKind>())
            Assert.Equal("http://127.0.0.1:5180/", At(addresses, kind, production: true));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_file_sets_services_one_by_one_and_the_environment_wins_over_it()
    {
        // Shows three forms: "all" for services not named, an object with one address per build
        // kind, and a single string for both kinds.
        var file = File("""
            {"services":{"all":"https://all.example.com",
              "configuration":{"development":"http://127.0.0.1:7000","production":"configs.example.com:8443"},
              "remoteLog":"logs.example.com"}}
            """);
        var fromFile = Load(file);
        Assert.Equal("http://127.0.0.1:7000/", At(fromFile, ServiceKind.Configuration, false));
        // An address without a scheme gets https and keeps its port.
        Assert.Equal("https://configs.example.com:8443/", At(fromFile, ServiceKind.Configuration, true));
        Assert.Equal("https://all.example.com/", At(fromFile, ServiceKind.Analytics, true));
        Assert.Equal("https://logs.example.com/", At(fromFile, ServiceKind.RemoteLog, false));

        // A bare address in the variable replaces the whole file, including the services the file
        // names one by one.
        var oneAddress = Load(file, "http://127.0.0.1:6000");
        foreach (var kind in Enum.GetValues<ServiceKind>())
            Assert.Equal("http://127.0.0.1:6000/", At(oneAddress, kind, false));

        // A JSON object in the variable overrides by service: analytics changes, while the remote
        // log still comes from the file.
        var perService = Load(file, """{"analytics":"stats.example.com"}""");
        Assert.Equal("https://stats.example.com/", At(perService, ServiceKind.Analytics, true));
        Assert.Equal("https://logs.example.com/", At(perService, ServiceKind.RemoteLog, true));
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("""{"services":"http://evil.example.com"}""")]
    [InlineData("""{"services":{"analytics":"https://evil.example.com/steal?x="}}""")]
    [InlineData("""{"services":{"analytics":5}}""")]
    [InlineData("""{"services":{"analytcs":"stats.example.com"}}""")]
    [InlineData("not json")]
    public void A_value_that_is_no_safe_address_is_warned_about_and_skipped(string text)
    {
        var addresses = Load(File(text));
        Assert.Equal("http://127.0.0.1:5180/", At(addresses, ServiceKind.Analytics, true));
        Assert.Single(_warnings);
    }

    [Fact]
    public void A_bad_environment_value_leaves_the_file_in_force()
    {
        var file = File("""{"services":"https://services.example.com"}""");
        // An unreadable variable costs one warning and is then treated as unset, so the file's one
        // address serves the remote log.
        var addresses = Load(file, "{not json");
        Assert.Equal("https://services.example.com/", At(addresses, ServiceKind.RemoteLog, true));
        Assert.Single(_warnings);
    }
}
