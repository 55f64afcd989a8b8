/*
 * Starts the backend from a command line and keeps the process alive until the server shuts down.
 * Main passes the console's writers to StartAsync, which returns either a running server or null
 * with the exit code to end on. Whoever receives the server owns it and must dispose it, as Main
 * does once the wait ends.
 */
namespace Morlisk.Backend;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var code = await StartAsync(args, Console.Out, Console.Error);
        if (code.Server == null) return code.ExitCode;
        await using var server = code.Server;
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>Reads the command line and starts; what stops it is one line on <paramref name="error"/> and an exit code of its own.</summary>
    public static async Task<(BackendServer? Server, int ExitCode)> StartAsync(string[] args, TextWriter output, TextWriter error)
    {
        if (!BackendOptions.TryParse(args, BackendOptions.FromEnvironment(), out var options, out var problem, out var help))
        {
            error.WriteLine($"Morlisk backend: {problem}");
            error.WriteLine(BackendOptions.Usage);
            return (null, BackendStartException.Usage);
        }
        // Asking for help is a success with code 0 on the normal output, while a bad command line
        // prints the same usage to the error writer and ends with a usage code.
        if (help)
        {
            output.WriteLine(BackendOptions.Usage);
            return (null, 0);
        }
        BackendServer server;
        try
        {
            // Only a BackendStartException turns into an exit code; another exception type passes
            // through to the caller.
            server = await BackendServer.StartAsync(options, output);
        }
        catch (BackendStartException e)
        {
            error.WriteLine($"Morlisk backend: {OutputLine.Escape(e.Message)}");
            return (null, e.ExitCode);
        }
        output.WriteLine($"Morlisk backend listening on {server.Url}");
        output.WriteLine($"  page: {server.Url}/   database: {server.Store.Description}   configuration: {options.ConfigPath}");
        if (!options.IsLoopback)
            output.WriteLine("  warning: not bound to loopback; other machines can reach it (the page's data needs the token)");
        // Read here just to warn: the content is discarded, and an unreadable configuration leaves
        // the server running.
        if (!ConfigAnswerFile.TryRead(options.ConfigPath, out _, out var configError))
            output.WriteLine($"  warning: {configError.TrimEnd('.')} (the configuration paths answer 500 until it reads)");
        if (options.Failure != FailureMode.None) output.WriteLine($"  failing on purpose: {options.Failure}");
        output.WriteLine("  point the game at it: MORLISK_SERVICES=" + server.Url + " dotnet run --project app -- --dev");
        return (server, 0);
    }
}
