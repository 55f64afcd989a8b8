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

    public string DatabasePath { get; init; } = DefaultDatabasePath();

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
          --config FILE   the configuration answer served to the game (default: the game's built-in one)
          --fail MODE     500: every service request answers 500; drop: every connection is dropped
          --help          this text
        """;

    /// <summary>Reads the command line; false with a message for anything it does not know.</summary>
    public static bool TryParse(string[] args, out BackendOptions options, out string error, out bool help)
    {
        options = new BackendOptions();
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
                case "--bind" when System.Net.IPAddress.TryParse(value, out _):
                    options = options with { Bind = value };
                    break;
                case "--db":
                    options = options with { DatabasePath = Path.GetFullPath(value) };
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
        return true;
    }
}
