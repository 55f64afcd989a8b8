namespace Norrow.Wendry.Network;

/// <summary>
/// The development and production hosts of one of the maker's services, kept as settings: read once from
/// two environment variables, settable by the game before it builds its configuration. A host may carry a
/// port ("127.0.0.1:8080"). Both default to the local machine so that nothing leaves it unasked.
/// </summary>
public sealed class ServiceHosts
{
    public const string DefaultHost = "127.0.0.1";

    private string _developmentHost;
    private string _productionHost;

    public ServiceHosts(string developmentHostVariable, string productionHostVariable)
    {
        DevelopmentHostVariable = developmentHostVariable ?? throw new ArgumentNullException(nameof(developmentHostVariable));
        ProductionHostVariable = productionHostVariable ?? throw new ArgumentNullException(nameof(productionHostVariable));
        _developmentHost = FromEnvironment(developmentHostVariable);
        _productionHost = FromEnvironment(productionHostVariable);
    }

    public string DevelopmentHostVariable { get; }

    public string ProductionHostVariable { get; }

    public string DevelopmentHost
    {
        get => _developmentHost;
        set => _developmentHost = Check(value, nameof(value));
    }

    public string ProductionHost
    {
        get => _productionHost;
        set => _productionHost = Check(value, nameof(value));
    }

    /// <summary>The variable's host, or the local machine when it is unset or not a plain host.</summary>
    private static string FromEnvironment(string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable)?.Trim();
        return string.IsNullOrEmpty(value) || !IsHost(value) ? DefaultHost : value;
    }

    private static string Check(string value, string argument)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value, argument);
        value = value.Trim();
        if (!IsHost(value)) throw new ArgumentException($"\"{value}\" is not a host name with an optional port.", argument);
        return value;
    }

    // A host and optional port only: a path, query or credentials would change where the data goes.
    private static bool IsHost(string value) =>
        value.IndexOfAny(['/', '?', '#', '@', '\\', ' ']) < 0
        && Uri.TryCreate("http://" + value + "/", UriKind.Absolute, out var uri)
        && uri.AbsolutePath == "/" && uri.Host.Length > 0;
}
