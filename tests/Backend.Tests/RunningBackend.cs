using Morlisk.Backend;

namespace Backend.Tests;

/// <summary>
/// The backend started in-process on a free loopback port with a database of its own, stopped and its
/// files removed on dispose. Started off the test's thread: a game world may own its synchronisation context.
/// </summary>
public sealed class RunningBackend : IDisposable
{
    private readonly string _folder;

    /// <param name="database">A postgres:// address; a SQLite file in the backend's own folder unless given.</param>
    public RunningBackend(string? configPath = null, string? folder = null, string? database = null, string? token = null)
    {
        _folder = folder ?? Directory.CreateTempSubdirectory("morlisk-backend-").FullName;
        Options = new BackendOptions
        {
            Port = 0,
            DatabasePath = database ?? Path.Combine(_folder, "backend.db"),
            ConfigPath = configPath ?? new BackendOptions().ConfigPath,
            Token = token,
        };
        Server = Task.Run(() => BackendServer.StartAsync(Options, Log)).GetAwaiter().GetResult();
    }

    public BackendOptions Options { get; }

    public BackendServer Server { get; }

    /// <summary>The lines the backend reported (refused requests).</summary>
    public StringWriter Log { get; } = new();

    public string Url => Server.Url;

    /// <summary>"127.0.0.1:port", as the game's service setting takes it.</summary>
    public string Host => new Uri(Url).Authority;

    public string Folder => _folder;

    public void Dispose()
    {
        Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Npgsql.NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
