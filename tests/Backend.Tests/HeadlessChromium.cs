/*
 * Finds a Chromium executable once and runs it without a window on a given page, returning what it
 * prints. Find looks at the environment setting and then at the PATH, and its result in Executable
 * also decides whether tests marked with ChromiumFact are skipped. Run starts one process per call
 * with a temporary profile, waits a bounded time, requires exit code 0 and removes the profile
 * again.
 */
using System.Diagnostics;

namespace Backend.Tests;

/// <summary>
/// Chromium without a window, from the MORLISK_CHROMIUM setting or the PATH. Every run has a fresh
/// profile and talks to nothing but the page it is given.
/// </summary>
public static class HeadlessChromium
{
    public const string Variable = "MORLISK_CHROMIUM";

    /// <summary>
    /// Must stay above Executable: static initialisers run in textual order, and Find reads this
    /// array while Executable is being set.
    /// </summary>
    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome"];

    /// <summary>
    /// Looked up once when the class is initialised, so a later change of the environment has no
    /// effect. Null means not found.
    /// </summary>
    public static string? Executable { get; } = Find();

    private static string? Find()
    {
        var set = Environment.GetEnvironmentVariable(Variable);
        // A setting that names a missing file gives null and does not fall back to the PATH.
        if (!string.IsNullOrWhiteSpace(set)) return File.Exists(set) ? set : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Empty entries are dropped because combining one with a name would give a path relative
        // to the current directory. Folder order outranks name order.
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in Names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>Loads <paramref name="url"/>, lets its scripts run for <paramref name="scriptMilliseconds"/> of virtual time, and gives standard output.</summary>
    public static string Run(string url, int scriptMilliseconds, params string[] what)
    {
        var exe = Executable ?? throw new InvalidOperationException("Chromium is not installed.");
        var profile = Directory.CreateTempSubdirectory("morlisk-chromium-").FullName;
        try
        {
            var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[]
                     {
                         "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                         "--disable-component-update", "--disable-sync", "--hide-scrollbars", "--user-data-dir=" + profile,
                         "--window-size=1280,1100", "--virtual-time-budget=" + scriptMilliseconds,
                     })
                start.ArgumentList.Add(a);
            // Chromium's sandbox will not start as root; anyone else keeps it.
            if (Environment.UserName == "root") start.ArgumentList.Add("--no-sandbox");
            foreach (var a in what) start.ArgumentList.Add(a);
            // The page comes last, after the fixed switches and the caller's own.
            start.ArgumentList.Add(url);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("Chromium did not start.");
            // Both streams are read while the process runs. If one were left unread, its pipe
            // could fill up and block Chromium until the time limit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // This limit is real time, unlike the virtual time given to the page's scripts.
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                // Chromium starts child processes, and a survivor could hold the error stream
                // open, so that reading it for the message below would not end.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("Chromium did not finish within 60 seconds: " + errors.Result);
            }
            Assert.True(process.ExitCode == 0, $"Chromium exited with {process.ExitCode}: {errors.Result}");
            return output.Result;
        }
        finally
        {
            // A profile folder that can't be deleted must not fail a good run or replace the
            // exception already on its way out.
            try
            {
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
