namespace Morlisk.Backend;

/// <summary>How the backend is started; every field has a default that keeps it on this machine.</summary>
public sealed record BackendOptions
{
    public const int DefaultPort = 5180;

    /// <summary>The largest body taken, the remote log's limit (bytes).</summary>
    public const int MaxBodyBytes = 2048000;

    /// <summary>The address listened on: loopback unless the maker says otherwise.</summary>
    public string Bind { get; init; } = "127.0.0.1";

    /// <summary>0 takes any free port.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>A SQLite file, or postgres://USER@HOST:PORT/DATABASE for a shared server.</summary>
    public string DatabasePath { get; init; } = DefaultDatabasePath();

    public bool IsPostgres => DatabasePath.StartsWith("postgres://", StringComparison.Ordinal) || DatabasePath.StartsWith("postgresql://", StringComparison.Ordinal);

    /// <summary>The page's data needs "Authorization: Bearer" with this; required when listening beyond loopback.</summary>
    public string? Token { get; init; }

    /// <summary>Names besides the listening address that the Host header may give (the name a load balancer is reached by).</summary>
    public IReadOnlyList<string> HostNames { get; init; } = [];

    /// <summary>Only this machine can reach the backend.</summary>
    public bool IsLoopback => System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(Bind));

    /// <summary>The configuration answer served to the game: the game's built-in one unless set.</summary>
    public string ConfigPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "config.json");

    /// <summary>The project ident the configuration paths answer for.</summary>
    public string ConfigProject { get; init; } = "Morlisk";

    public FailureMode Failure { get; init; } = FailureMode.None;

    public static string DefaultDatabasePath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Morlisk", "backend", "backend.db");

    public const string Usage = """
        Morlisk backend: the configuration, analytics and remote log services on this machine, with a page at /.
        Options:
          --port N        port to listen on (default 5180; 0 takes a free one)
          --bind ADDRESS  address to listen on (default 127.0.0.1; anything else lets other machines in)
          --db FILE       the SQLite database (default: the user's local data folder, Morlisk/backend/backend.db)
          --db postgres://USER@HOST:PORT/DATABASE
                          a PostgreSQL database instead, which several backends may share (password: PGPASSWORD)
          --token TOKEN   the page's data needs "Authorization: Bearer TOKEN" (needed with --bind beyond loopback)
          --host NAME     a name the backend is reached by besides its address (checked against the Host header)
          --config FILE   the configuration answer served to the game (default: the game's built-in one)
          --fail MODE     500: every service request answers 500; drop: every connection is dropped
          --help          this text
        The environment may give MORLISK_BACKEND_DB and MORLISK_BACKEND_TOKEN instead of --db and --token.
        """;

    /// <summary>The settings the environment gives, under what the command line says.</summary>
    public static BackendOptions FromEnvironment()
    {
        var options = new BackendOptions();
        if (Environment.GetEnvironmentVariable("MORLISK_BACKEND_DB") is { Length: > 0 } db) options = options with { DatabasePath = DatabaseOf(db) };
        if (Environment.GetEnvironmentVariable("MORLISK_BACKEND_TOKEN") is { Length: > 0 } token) options = options with { Token = token };
        return options;
    }

    private static string DatabaseOf(string value) =>
        value.StartsWith("postgres://", StringComparison.Ordinal) || value.StartsWith("postgresql://", StringComparison.Ordinal) ? value : Path.GetFullPath(value);

    /// <summary>Reads the command line; false with a message for anything it does not know.</summary>
    public static bool TryParse(string[] args, out BackendOptions options, out string error, out bool help) =>
        TryParse(args, new BackendOptions(), out options, out error, out help);

    public static bool TryParse(string[] args, BackendOptions defaults, out BackendOptions options, out string error, out bool help)
    {
        options = defaults;
        error = "";
        help = false;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = name.StartsWith("--", StringComparison.Ordinal) ? $"{name} needs a value" : $"unknown argument \"{name}\"";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--port" when int.TryParse(value, out var port) && port is >= 0 and <= 65535:
                    options = options with { Port = port };
                    break;
                case "--bind" when System.Net.IPAddress.TryParse(value, out var address):
                    // An IPv4 address written the IPv6 way is listened on as the IPv4 address it is.
                    options = options with { Bind = (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString() };
                    break;
                case "--db" when value.Length > 0:
                    options = options with { DatabasePath = DatabaseOf(value) };
                    break;
                case "--token" when value.Length >= 16:
                    options = options with { Token = value };
                    break;
                case "--token":
                    error = "--token needs at least 16 characters";
                    return false;
                case "--host" when Uri.CheckHostName(value) is UriHostNameType.Dns:
                    options = options with { HostNames = [.. options.HostNames, value] };
                    break;
                case "--config":
                    options = options with { ConfigPath = Path.GetFullPath(value) };
                    break;
                case "--fail" when value is "500" or "drop" or "none":
                    options = options with { Failure = value == "500" ? FailureMode.Status500 : value == "drop" ? FailureMode.Drop : FailureMode.None };
                    break;
                default:
                    error = $"{name} {value} is not understood";
                    return false;
            }
        }
        if (!options.IsLoopback && options.Token == null)
        {
            error = $"--bind {options.Bind} lets other machines in: give --token TOKEN (or MORLISK_BACKEND_TOKEN) for the page";
            return false;
        }
        if (options.IsPostgres && !PostgresAddress.TryParse(options.DatabasePath, out _, out var dbError))
        {
            error = dbError;
            return false;
        }
        return true;
    }
}
