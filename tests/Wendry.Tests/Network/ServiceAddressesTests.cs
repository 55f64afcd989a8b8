/*
 * Checks how ServiceAddresses turns text into a base address, which texts it refuses, and how a
 * single service is moved away from the local backend. The parsing rules come first, as accepted
 * and refused texts; the last test then follows a moved address into the endpoints built from it.
 */
using Norrow.Wendry.Network;

public class ServiceAddressesTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5180", "http://127.0.0.1:5180/")]
    [InlineData("http://localhost:8080/", "http://localhost:8080/")]
    [InlineData("http://[::1]:9000", "http://[::1]:9000/")]
    [InlineData("127.0.0.2:81", "http://127.0.0.2:81/")]
    [InlineData("stats.example.com", "https://stats.example.com/")]
    [InlineData("https://stats.example.com:8443", "https://stats.example.com:8443/")]
    public void An_address_keeps_its_scheme_host_and_port_and_a_bare_host_gets_https_unless_it_is_this_machine(string text, string expected)
    {
        Assert.True(ServiceAddresses.TryParse(text, out var address, out var error), error);
        Assert.Equal(expected, address.AbsoluteUri);
    }

    [Theory]
    [InlineData("http://stats.example.com", "plain http")]
    [InlineData("http://10.0.0.5:8080", "plain http")]
    [InlineData("https://host/steal", "more than")]
    [InlineData("https://host/?x=1", "more than")]
    [InlineData("https://host/#f", "more than")]
    [InlineData("https://user:pw@host", "more than")]
    [InlineData("ftp://host", "neither http")]
    [InlineData("", "empty")]
    [InlineData("a b", "not")]
    public void An_address_with_a_path_credentials_another_scheme_or_plain_http_to_another_machine_is_refused(string text, string reason)
    {
        Assert.False(ServiceAddresses.TryParse(text, out _, out var error));
        // The expected reason is just a fragment of the message. For the same text All throws
        // where TryParse returns false.
        Assert.Contains(reason, error);
        Assert.Throws<ArgumentException>(() => ServiceAddresses.All(text));
    }

    [Fact]
    public void Every_service_defaults_to_the_local_backend_and_one_can_be_moved_alone()
    {
        var local = ServiceAddresses.Local;
        foreach (var kind in Enum.GetValues<ServiceKind>())
        {
            Assert.Equal("http://127.0.0.1:5180/event", local.Url(kind, production: true, "/event"));
            Assert.Equal("http://127.0.0.1:5180/event", local.Url(kind, production: false, "/event"));
        }
        // With leaves local as it was, which the last assertion checks. The production analytics
        // address moves, while the development one and the other service checked here keep the
        // local backend.
        var moved = local.With(ServiceKind.Analytics, production: true, "stats.example.com");
        Assert.Equal("https://stats.example.com/event", Norrow.Wendry.Analytics.AnalyticsConstants.StatsSendEndpointProd(moved));
        Assert.Equal("http://127.0.0.1:5180/event", Norrow.Wendry.Analytics.AnalyticsConstants.StatsSendEndpointDev(moved));
        Assert.Equal("http://127.0.0.1:5180/addlog", Norrow.Wendry.Yarrow.YarrowConsts.ProductionEndpoint(moved));
        Assert.Equal("http://127.0.0.1:5180/event", local.Url(ServiceKind.Analytics, true, "/event"));
    }
}
