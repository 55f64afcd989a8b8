/*
 * Runs the backend's entry point in-process with real arguments and checks the exit code and the
 * error text. Start does the whole round: it captures the output, waits for the result and
 * disposes the server if one came up. Each test works in its own temporary folder, which Dispose
 * deletes with everything in it.
 */
using System.Net;
using System.Net.Sockets;
using Morlisk.Backend;

namespace Backend.Tests;

/// <summary>What stops the backend from starting is said in one line, with an exit code of its own.</summary>
public sealed class BackendStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morlisk-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A failed start returns no server, only a code and text. A successful one must be disposed
    /// here, or its port and database would stay in use after the test.
    /// </summary>
    private static (int Code, string Error) Start(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (server, code) = Task.Run(() => Program.StartAsync(args, output, error)).GetAwaiter().GetResult();
        if (server != null) Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        return (code, error.ToString());
    }

    [Fact]
    public void A_port_in_use_a_file_that_is_not_a_database_and_a_folder_it_cannot_make_each_end_with_a_line_and_a_code()
    {
        // Port 0 lets the system pick a free port, and this listener holds it until the test ends.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port.ToString();
        var closed = ClosedPort();
        var db = Path.Combine(_folder, "ok.db");
        var notADatabase = Path.Combine(_folder, "notes.db");
        File.WriteAllText(notADatabase, new string('x', 8192));
        // An ordinary file stands where the database path needs a folder, so creating the folders
        // below it must fail.
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");

        foreach (var (args, code, says) in new[]
                 {
                     (new[] { "--port", port, "--db", db }, BackendStartException.CannotListen, "cannot listen on 127.0.0.1 port " + port),
                     (new[] { "--port", "0", "--db", notADatabase }, BackendStartException.NotADatabase, notADatabase + " is not a SQLite database"),
                     (new[] { "--port", "0", "--db", Path.Combine(blocker, "sub", "x.db") }, BackendStartException.CannotCreate, "cannot be made"),
                     (new[] { "--bind", "0.0.0.0" }, BackendStartException.Usage, "give --token"),
                     (new[] { "--port", "0", "--db", $"postgres://morlisk@127.0.0.1:{closed}/nowhere" }, BackendStartException.DatabaseUnavailable,
                         $"the PostgreSQL database morlisk@127.0.0.1:{closed}/nowhere cannot be used"),
                 })
        {
            var (exit, error) = Start(args);
            Assert.Equal(code, exit);
            Assert.Contains(says, error);
            Assert.StartsWith("Morlisk backend: ", error);
        }
        // The refused file must keep its content; the backend may not turn it into a database.
        Assert.Equal(new string('x', 8192), File.ReadAllText(notADatabase));
    }

    /// <summary>
    /// Takes a free port and releases it on return, so that connecting to it finds no listener.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public void An_ipv4_address_written_the_ipv6_way_is_listened_on()
    {
        var (exit, error) = Start("--bind", "::ffff:127.0.0.1", "--port", "0", "--db", Path.Combine(_folder, "b.db"));
        Assert.Equal(0, exit);
        Assert.Empty(error);
    }
}
