using System.Net;

namespace Norrow.Wendry.Network;

/// <summary>
/// Where each of the maker's services lives, for development and for production builds: a scheme, a
/// host and an optional port, nothing more. Immutable; <see cref="With(ServiceKind, string)"/> gives a
/// changed copy.
/// </summary>
/// <remarks>
/// Plain http is taken only for a loopback host (a development backend on this machine): anything that
/// leaves the machine goes over https. An address without a scheme gets http on loopback and https
/// everywhere else. A path, query, fragment or credentials are refused: they would change where the data
/// goes.
/// </remarks>
public sealed class ServiceAddresses
{
    /// <summary>The local development backend's default address: nothing leaves this machine unasked.</summary>
    public const string DefaultAddress = "http://127.0.0.1:5180";

    private static readonly int KindCount = Enum.GetValues<ServiceKind>().Length;

    private readonly Uri[] _addresses;

    private ServiceAddresses(Uri[] addresses) => _addresses = addresses;

    /// <summary>Every service, in both builds, at the local backend's default address.</summary>
    public static ServiceAddresses Local { get; } = All(DefaultAddress);

    /// <summary>Every service, in both builds, at one address.</summary>
    public static ServiceAddresses All(string address)
    {
        var uri = Parse(address, nameof(address));
        return new ServiceAddresses(Enumerable.Repeat(uri, KindCount * 2).ToArray());
    }

    /// <summary>The address of <paramref name="kind"/> in a development or a production build.</summary>
    public Uri Address(ServiceKind kind, bool production) => _addresses[Index(kind, production)];

    /// <summary>The address followed by <paramref name="pathAndQuery"/> (which starts with "/").</summary>
    public string Url(ServiceKind kind, bool production, string pathAndQuery)
    {
        ArgumentNullException.ThrowIfNull(pathAndQuery);
        if (!pathAndQuery.StartsWith('/')) throw new ArgumentException("The path must start with \"/\".", nameof(pathAndQuery));
        return Address(kind, production).GetLeftPart(UriPartial.Authority) + pathAndQuery;
    }

    /// <summary>A copy with <paramref name="kind"/> at <paramref name="address"/> in both builds.</summary>
    public ServiceAddresses With(ServiceKind kind, string address) =>
        With(kind, false, address).With(kind, true, address);

    /// <summary>A copy with <paramref name="kind"/> at <paramref name="address"/> in one build.</summary>
    public ServiceAddresses With(ServiceKind kind, bool production, string address)
    {
        var uri = Parse(address, nameof(address));
        var copy = (Uri[])_addresses.Clone();
        copy[Index(kind, production)] = uri;
        return new ServiceAddresses(copy);
    }

    /// <summary>Reads one address; false with the reason when it is not a plain, safe service address.</summary>
    public static bool TryParse(string? text, out Uri address, out string error)
    {
        address = null!;
        var value = text?.Trim();
        if (string.IsNullOrEmpty(value))
        {
            error = "an address is empty";
            return false;
        }
        if (!value.Contains("://", StringComparison.Ordinal))
        {
            // Without a scheme: only the host tells whether http is allowed.
            if (!Uri.TryCreate("http://" + value, UriKind.Absolute, out var bare))
            {
                error = $"\"{value}\" is not a host with an optional port";
                return false;
            }
            value = (IsLoopback(bare.Host) ? "http://" : "https://") + value;
        }
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            error = $"\"{value}\" is not an address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"\"{value}\" is neither http nor https";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || value.TrimEnd('/').EndsWith('?') || value.Contains('#'))
        {
            error = $"\"{value}\" has more than a scheme, a host and a port";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri.Host))
        {
            error = $"\"{value}\" is plain http to another machine; use https (plain http is only for this machine)";
            return false;
        }
        address = new Uri(uri.GetLeftPart(UriPartial.Authority) + "/");
        error = "";
        return true;
    }

    /// <summary>"localhost", 127.0.0.0/8 or ::1.</summary>
    public static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        var trimmed = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        return IPAddress.TryParse(trimmed, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static Uri Parse(string address, string argument) =>
        TryParse(address, out var uri, out var error) ? uri : throw new ArgumentException(error, argument);

    private static int Index(ServiceKind kind, bool production)
    {
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such service.");
        return (int)kind * 2 + (production ? 1 : 0);
    }
}
