using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// For the start-up measurement (bench/measure-process.sh): with MORLISK_STARTUP_PROBE set, prints the
/// moment the first frame showing the menu was presented (the first frame at all in scenes without the
/// game's menu), as Unix milliseconds and as seconds after the process started.
/// </summary>
internal sealed class StartupProbe
{
    public const string Variable = "MORLISK_STARTUP_PROBE";

    private bool _pending = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    /// <summary>Called after each presented frame; looks at the world only until it has printed.</summary>
    public void AfterFrame(World world)
    {
        if (!_pending) return;
        if (world.FindFirst<PlayFlowLogic>() is { } logic && !logic.MainScreen.IsShown) return;
        _pending = false;
        var now = DateTimeOffset.UtcNow;
        var sinceStart = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "startup-probe first-frame-unix-ms {0} seconds-after-process-start {1:0.000}", now.ToUnixTimeMilliseconds(), sinceStart));
    }
}
