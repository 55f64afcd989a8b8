using System.Globalization;
using Engine;

namespace Bench.Levels;

/// <summary>
/// The managed heap level after level, headless: the bot plays <c>levels</c> levels from level 1 (or one
/// level over and over) with its progress kept in a fresh folder (no statistics service answers, as in
/// the window's measurement), and after each level ends a full, compacting collection tells what stays;
/// "files" is the progress folder's size. Run with
/// <c>dotnet run -c Release --project bench -- levels-heap [LEVELS] [PAUSE,AT,...|-] [SAME-LEVEL]</c>; for an
/// older tree, copy this bench folder into it and run it there.
/// </summary>
public static class LevelsHeap
{
    /// <param name="pauseAt">Levels after which it waits for a line on standard input (time to take a gcdump of the process).</param>
    /// <param name="same">A level to play every time (0: on from level 1): later rounds are bigger levels, so only the same level over and over tells a leak from the content.</param>
    public static int Run(int levels, IReadOnlySet<int>? pauseAt = null, int same = 0)
    {
        var folder = Directory.CreateTempSubdirectory("morlisk-levels-heap-").FullName;
        try
        {
            var world = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
            var host = new HeadlessHost(world, 1f / 60f);
            world.Log.EchoToStandardError = false;
            world.Screen.Resize(540, 960);
            world.UseDataDirectory(folder);
            var finished = false;
            GameContent.Register(world, new GameOptions { Autoplay = true, BotLevels = levels, BotCharsPerSecond = 12, OnBotFinished = () => finished = true });
            world.Scenes.Load(GameContent.OpeningScene);
            var bot = world.FindFirst<AutoPlayer>() ?? throw new InvalidOperationException("no bot");
            var progress = world.FindFirst<PlayFlowLogic>()!.PlayerModels.LevelsModel;
            if (same > 0) progress.CurLevel = same;
            Console.WriteLine("level  heap (KiB)  growth (KiB)  files (KiB)");
            long? first = null;
            for (var played = 0; played < levels && !finished;)
            {
                if (!host.StepUntil(() => finished || bot.LevelsWon + bot.LevelsLost > played, 200_000))
                    throw new InvalidOperationException($"level {played + 1} did not end");
                played = bot.LevelsWon + bot.LevelsLost;
                // Before the bot's Continue loads the next one.
                if (same > 0) progress.CurLevel = same;
                // Let the next level load and the saves and failed sends settle before looking.
                host.StepFrames(120);
                world.Prefs.WaitForWrites(TimeSpan.FromSeconds(5));
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                var heap = GC.GetTotalMemory(false);
                first ??= heap;
                var files = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,10:0.0}  {2,12:+0.0;-0.0}  {3,11:0.0}",
                    played, heap / 1024.0, (heap - first.Value) / 1024.0, files / 1024.0));
                if (pauseAt?.Contains(played) == true)
                {
                    Console.WriteLine($"paused after level {played} (process {Environment.ProcessId}); a line goes on");
                    Console.ReadLine();
                }
            }
            world.Dispose();
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
