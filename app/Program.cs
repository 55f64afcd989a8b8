using Engine;

namespace Morlisk.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupProbe.Mark("main entered");
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Morlisk: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        MallocTuning.Apply();
        // Before any thread of ours starts: it changes the process's environment.
        ComposeCache.Use();
        // Painting the sprites and making the sounds overlaps the opening of the window.
        GameContent.PrepareAhead();
        EngineLog.PrepareCallerTraces();
        CultureWarmUp.StartAhead();
        StartupProbe.Mark("sprites and sounds started");
        using var world = new World();
        world.MakeCurrent();
        world.App.IsDevelopmentBuild = options.Dev;
        if (options.Seed is { } seed) world.Random.Reseed(seed);
        try
        {
            world.UseDataDirectory(options.PrefsDirectory ?? Engine.Prefs.DefaultDirectory());
        }
        catch (PrefsFolderInUseException e)
        {
            // Two copies on one folder tear the file and lose progress; the second one does not start.
            Console.Error.WriteLine($"Morlisk: {e.Message}");
            SecondCopyNotice.Show(e.Message, options.ScreenshotPath, options.Frames);
            return SecondCopyNotice.ExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Progress then lives in memory for this run; the game still starts.
            world.Log.LogError($"Cannot use the data folder: {e.Message}");
        }
        using var frameworkLog = FrameworkLog.Bridge(world.Log);
        StartupProbe.Mark("world and data folder");
        if (options.ExportPath != null || options.ImportPath != null) return HistoryCommand.Run(world, options.ImportPath, options.ExportPath);
        WordPack? words = null;
        if (options.Words is { } wordsOption)
        {
            // A file that does not read is said and left: the game starts with the words it had.
            if (WordLibrary.TryStartWords(wordsOption, out words, out var line)) Console.WriteLine($"Morlisk: words: {line}");
            else Console.Error.WriteLine($"Morlisk: {line}; the previous words stay");
        }
        SceneCatalog.RegisterAll(world);
        GameContent.RegisterScenes(world, new GameOptions
        {
            Autoplay = options.Autoplay,
            OnScreenKeyboard = options.OnScreenKeyboard,
            Colours = options.Colours,
            TextScale = options.TextScale,
            Difficulty = options.Difficulty,
            Layout = options.Layout,
            Words = words,
            WordsFromConfiguration = options.Words == WordLibrary.ConfigurationPackId,
            BotCharsPerSecond = options.BotCharsPerSecond ?? new GameOptions().BotCharsPerSecond,
            // Watching the bot: it plays one level (or as many as a measurement asks) and the window closes by itself.
            BotLevels = int.TryParse(Environment.GetEnvironmentVariable("MORLISK_BOT_LEVELS"), out var botLevels) && botLevels > 0 ? botLevels : 1,
            OnBotFinished = world.App.RequestQuit,
            BotRepeatLevel = int.TryParse(Environment.GetEnvironmentVariable("MORLISK_BOT_SAME_LEVEL"), out var sameLevel) ? sameLevel : 0,
            // A test watching the window is told when a result screen, a window or the menu takes keys, rather than guessing an animation's end.
            OnScreenTappable = Environment.GetEnvironmentVariable("MORLISK_SIGNALS") == "1" ? name => Console.WriteLine("tappable: " + name) : null,
        });
        var scene = options.Scene ?? GameContent.OpeningScene;
        if (!world.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Morlisk: no scene named '{scene}'. Scenes: {string.Join(", ", SceneCatalog.Names(world))}");
            return 64;
        }

        StartupProbe.Mark("scenes registered");
        // A measurement from outside lines these up against what it recorded from the speakers.
        var requestTimesPath = Environment.GetEnvironmentVariable("MORLISK_SOUND_TIMES");
        if (!string.IsNullOrEmpty(requestTimesPath)) world.Audio.RequestTimes = new AudioRequestTimes();
        var host = new DesktopHost(world, options);
        // Registered once the window is up, so that the work started above has had that time.
        var rc = host.Run(scene, () => GameContent.RegisterResources(world));
        // Closing the window is the run's last pause: the next launch ends this session when it was left,
        // not when the game is opened again.
        world.App.SetPaused(true);
        if (world.Audio.RequestTimes is { } requestTimes)
        {
            try
            {
                using var writer = new StreamWriter(requestTimesPath!);
                requestTimes.WriteTo(writer);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Morlisk: {e.Message}"); }
        }
        if (options.Stats) Console.WriteLine($"{host.Stats.Summary()}, {GC.CollectionCount(0)} gen-0 collections in all");
        if (options.Stats) Console.WriteLine(MemoryReport.Line(host.Collector));
        if (options.Stats || Environment.GetEnvironmentVariable("MORLISK_SOUND_PROBE") == "1")
        {
            Console.WriteLine($"{world.Audio.QueueWaits.Summary()}; speakers: {Speakers.LastKind}, scheduled {Speakers.Scheduling}");
            Console.WriteLine($"{world.Audio.Collections.Summary()}; {GC.CollectionCount(0)} collections in all, {GC.CollectionCount(1)} of them gen 1 or 2, {GC.CollectionCount(2)} gen 2, {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms stopped, {world.Audio.PausesRiddenOut} with sound handed ahead");
            if (PulseAudioDevice.Heard.Count > 0) Console.WriteLine($"shot to sound at the speakers (the server's latency) {PulseAudioDevice.Heard.Figures()} over {PulseAudioDevice.Heard.Count} sounds");
        }
        return rc;
    }
}
