using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare raylib window, the same size and renderer as the game's, for bench/measure-process.sh: it
// prints when its first frame was presented (as the game does with MORLISK_STARTUP_PROBE) and closes
// itself after the given number of seconds (default 3).
var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3;
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: could not open a window (is a display available?)");
    return 2;
}
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
var first = true;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(158, 184, 199, 255));
    Raylib.DrawText("bare window", 20, 20, 40, Color.Black);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        var now = DateTimeOffset.UtcNow;
        var sinceStart = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "startup-probe first-frame-unix-ms {0} seconds-after-process-start {1:0.000}", now.ToUnixTimeMilliseconds(), sinceStart));
    }
}
Raylib.CloseWindow();
return 0;
