/*
 * Runs the backend as a console process: it parses the arguments, starts the server, prints where
 * it listens with any warnings, then waits for shutdown. The exit code is 64 for refused arguments
 * and 0 after help or a normal stop.
 */
namespace Morlisk.Backend;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!BackendOptions.TryParse(args, out var options, out var error, out var help))
        {
            Console.Error.WriteLine($"Morlisk backend: {error}");
            Console.Error.WriteLine(BackendOptions.Usage);
            return 64;
        }
        if (help)
        {
            Console.WriteLine(BackendOptions.Usage);
            return 0;
        }
        // Disposed when Main leaves, even if a line below throws.
        await using var server = await BackendServer.StartAsync(options);
        Console.WriteLine($"Morlisk backend listening on {server.Url}");
        Console.WriteLine($"  page: {server.Url}/   database: {options.DatabasePath}   configuration: {options.ConfigPath}");
        if (!System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(options.Bind)))
            Console.WriteLine("  warning: not bound to loopback; other machines can reach it");
        // A trial read: the answer is discarded and a failure only warns, so the server keeps
        // running and the file can be mended meanwhile.
        if (!ConfigAnswerFile.TryRead(options.ConfigPath, out _, out var configError))
            Console.WriteLine($"  warning: {configError.TrimEnd('.')} (the configuration paths answer 500 until it reads)");
        if (options.Failure != FailureMode.None) Console.WriteLine($"  failing on purpose: {options.Failure}");
        Console.WriteLine("  point the game at it: MORLISK_SERVICES=" + server.Url + " dotnet run --project app -- --dev");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
