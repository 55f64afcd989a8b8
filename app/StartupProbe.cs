using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// For the start-up measurement (bench/measure-process.sh): with MORLISK_STARTUP_PROBE set, prints the
/// moment the first frame showing the menu was presented (the first frame at all in scenes without the
/// game's menu), as Unix milliseconds and as seconds after the process started. Before that line it
/// prints the steps of the start marked on the way (<see cref="Mark"/>), in milliseconds after the
/// process started, so a slow start shows where its time went.
/// </summary>
internal sealed class StartupProbe
{
    public const string Variable = "MORLISK_STARTUP_PROBE";

    private static bool _recording = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };
    private static readonly List<(string Step, DateTimeOffset At)> Marks = [];

    private bool _pending = _recording;
    private int _frames;

    /// <summary>Notes that <paramref name="step"/> of the start has just finished (main thread only).</summary>
    public static void Mark(string step)
    {
        if (_recording) Marks.Add((step, DateTimeOffset.UtcNow));
    }

    /// <summary>Called after each presented frame; looks at the world only until it has printed.</summary>
    public void AfterFrame(World world)
    {
        if (!_pending) return;
        _frames++;
        if (world.FindFirst<PlayFlowLogic>() is { } logic && !logic.MainScreen.IsShown)
        {
            Mark($"frame {_frames} presented without the menu");
            return;
        }
        _pending = _recording = false;
        var now = DateTimeOffset.UtcNow;
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        foreach (var (step, at) in Marks)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "startup-mark {0,6:0.0} ms  {1}", (at - started).TotalMilliseconds, step));
        Marks.Clear();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "startup-probe first-frame-unix-ms {0} seconds-after-process-start {1:0.000} frame {2}",
            now.ToUnixTimeMilliseconds(), (now - started).TotalSeconds, _frames));
    }
}
