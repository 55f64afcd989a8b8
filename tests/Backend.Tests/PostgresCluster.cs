using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Backend.Tests;

/// <summary>
/// A PostgreSQL server of the tests' own: initdb into a temporary folder, a free port on loopback,
/// stopped and removed at the end. As root (CI) the server runs as the package's postgres user, since
/// PostgreSQL will not run as root. Each test takes a database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string User = "morlisk";

    private static readonly string? Bin = FindBin();

    private readonly string _folder;

    /// <summary>Why the PostgreSQL cases cannot run here, or null.</summary>
    public static string? Missing =>
        Bin == null ? "PostgreSQL is not installed (Debian's postgresql package: /usr/lib/postgresql/<version>/bin); the PostgreSQL cases are not run" : null;

    public PostgresCluster()
    {
        if (Missing != null) throw new InvalidOperationException(Missing);
        _folder = Directory.CreateTempSubdirectory("morlisk-postgres-").FullName;
        if (AsRoot)
        {
            // The server's user must own its folder and reach it.
            RunTool("chown", "postgres:postgres", _folder);
        }
        Run("initdb", "-D", DataFolder, "-U", User, "-A", "trust", "--no-sync", "-E", "UTF8", "--locale=C");
        // A free port is only free until the server binds it: on a busy machine another socket may take it
        // first, and then the server tries the next free one.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            File.Delete(ServerLog);
            try
            {
                Start();
                return;
            }
            catch (InvalidOperationException) when (attempt < 5 && PortWasTaken())
            {
            }
        }
    }

    public int Port { get; private set; }

    private string ServerLog => Path.Combine(_folder, "server.log");

    private bool PortWasTaken() => File.Exists(ServerLog) && File.ReadAllText(ServerLog).Contains("could not bind", StringComparison.Ordinal);

    private string DataFolder => Path.Combine(_folder, "data");

    private static bool AsRoot => Environment.UserName == "root";

    public void Start() => Run("pg_ctl", "start", "-w", "-D", DataFolder, "-l", ServerLog,
        "-o", $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=200");

    public void Stop() => Run("pg_ctl", "stop", "-w", "-m", "fast", "-D", DataFolder);

    /// <summary>A new empty database, as --db takes it.</summary>
    public string NewDatabase()
    {
        var name = "t" + Guid.NewGuid().ToString("N")[..16];
        using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username={User};Database=postgres;Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE DATABASE {name}";
        command.ExecuteNonQuery();
        return $"postgres://{User}@127.0.0.1:{Port}/{name}";
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
        }
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    private void Run(string tool, params string[] args)
    {
        var exe = Path.Combine(Bin!, tool);
        if (AsRoot) RunTool("runuser", ["-u", "postgres", "--", exe, .. args]);
        else RunTool(exe, args);
    }

    private static void RunTool(string exe, params string[] args)
    {
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresClusterHolder>
{
    public const string Name = "postgres";
}

/// <summary>The cluster, started only where PostgreSQL is installed.</summary>
public sealed class PostgresClusterHolder : IDisposable
{
    private readonly Lazy<PostgresCluster> _cluster = new(() => new PostgresCluster());

    public PostgresCluster Cluster => _cluster.Value;

    public void Dispose()
    {
        if (_cluster.IsValueCreated) _cluster.Value.Dispose();
    }
}

/// <summary>The stores a store test runs on: SQLite always, PostgreSQL where it is installed.</summary>
public static class StoreKinds
{
    public static TheoryData<string> All()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (PostgresCluster.Missing == null) kinds.Add("postgres");
        return kinds;
    }
}

/// <summary>Says, as a skipped test, that the PostgreSQL cases did not run and why.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Missing is { } why) Skip = why;
    }
}
