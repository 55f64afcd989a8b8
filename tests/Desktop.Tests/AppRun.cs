using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built app as a child process on a display and waits a bounded time for it.</summary>
public static class AppRun
{
    public static string AppDll
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var config = new DirectoryInfo(here).Parent?.Name ?? "Debug";
            for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Morlisk.sln"))) continue;
                var built = Path.Combine(dir.FullName, "app", "bin", config, "net10.0", "Morlisk.dll");
                if (File.Exists(built)) return built;
            }
            return Path.Combine(here, "Morlisk.dll");
        }
    }

    private static readonly int UnusedPort = ClosedPort();

    /// <summary>Statistics and error reports of a test run go to a loopback port nobody listens on, never to a backend the maker runs.</summary>
    public static void KeepServicesLocal(ProcessStartInfo start) => start.Environment["MORLISK_SERVICES"] = "http://127.0.0.1:" + UnusedPort;

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static (int ExitCode, string Output) Run(string display, params string[] args) => Run(display, null, args);

    /// <param name="environment">Settings of the app's process on top of the display's (and over the services' address).</param>
    public static (int ExitCode, string Output) Run(string display, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Run(display, environment, TimeSpan.FromSeconds(90), args);

    /// <param name="limit">How long the app may take; runs that share a busy machine need longer.</param>
    public static (int ExitCode, string Output) Run(string display, IReadOnlyDictionary<string, string>? environment, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(AppDll);
        return Run(start, display, environment, limit, args);
    }

    /// <summary>Runs <paramref name="start"/>'s program (the published game, say) with the app's arguments after its own.</summary>
    public static (int ExitCode, string Output) Run(ProcessStartInfo start, string display, IReadOnlyDictionary<string, string>? environment, TimeSpan limit, params string[] args)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        KeepServicesLocal(start);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(true);
            throw new TimeoutException($"the app did not exit within {limit.TotalSeconds} seconds");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
