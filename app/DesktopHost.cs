using System.Diagnostics;
using Engine;
using Morlisk.Desktop.Render;
using Raylib_cs;

namespace Morlisk.Desktop;

/// <summary>
/// The window: runs the world's frame loop with real frame times, keeps the screen size current,
/// turns focus loss and minimising into pause, and draws through the renderer.
/// </summary>
public sealed class DesktopHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;

    private readonly World _world;
    private readonly AppOptions _options;
    private readonly PauseTracker _pause;
    private readonly StartupProbe _probe = new();

    public DesktopHost(World world, AppOptions options)
    {
        _world = world;
        _options = options;
        _pause = new PauseTracker(ignoreFocus: options.Autoplay);
        // Only a run asked for its figures keeps them: a player's session would grow them frame after frame.
        Stats = new FrameStats(options.Stats ? FrameStats.RoomForMinutes : 0);
    }

    public FrameStats Stats { get; }

    /// <summary>The collections at scene loads, once the window is up.</summary>
    public SceneCollector? Collector { get; private set; }

    /// <summary>
    /// Opens the window, runs <paramref name="beforeLoad"/> (work that may wait until the window is up),
    /// loads <paramref name="scene"/> and runs until closed or the frames asked for are drawn.
    /// </summary>
    public int Run(string scene, Action? beforeLoad = null)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(WindowLog.Refusal(problem));
            return WindowLog.WindowUnavailable;
        }
        WindowLog.Join(TraceLogLevel.Warning);
        // The font is rasterised while the window opens.
        _usualFont = FontLocator.Find(_options.FontPath ?? Environment.GetEnvironmentVariable(FontLocator.FontVariable), FontLocator.SystemFolders());
        var font = TextPainter.Prepare(_usualFont);
        _world.HasFace = face => FaceFile(face) != null;
        // Hidden until it has its size, so it does not open at one size and jump to another.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (_options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        MouseButtonHook.FindAhead();
        // The speakers start while the window opens.
        var speakers = _options.SoundFile == null && !_options.Mute ? Speakers.StartAhead() : null;
        StartupProbe.Mark("font and speakers started");
        // What was saved so far is on disk before a refused window ends the run.
        WindowLog.Opening(() => Raylib.InitWindow(DefaultWidth, DefaultHeight, "Morlisk"), () => _world.Prefs.SaveAndWait(Engine.Prefs.WriteWaitBound));
        StartupProbe.Mark("window opened");
        if (!Raylib.IsWindowReady())
        {
            speakers?.Close();
            Console.Error.WriteLine(WindowLog.Refusal(null));
            return WindowLog.WindowUnavailable;
        }
        try
        {
            FitWindow();
            Raylib.SetWindowMinSize(AppOptions.MinWindowSide, AppOptions.MinWindowSide);
            if (!MouseButtonHook.Install()) Console.Error.WriteLine($"Morlisk: a click shorter than a frame may be missed ({MouseButtonHook.Problem}).");
            // Escape belongs to the game's keyboard, not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Statistics measure what a frame costs, so the cap is off for them.
            Raylib.SetTargetFPS(_options.Stats ? 0 : TargetFps);
            _world.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().Y;
            StartupProbe.Mark("window fitted");
            var renderer = new Renderer(_world, font);
            StartupProbe.Mark("renderer");
            SyncScreen();
            var recording = _options.SoundFile != null ? new RecordingAudioDevice() : null;
            if (recording != null) _world.Audio.UseDevice(recording);
            else if (speakers != null) _world.Audio.UseDevice(speakers);
            StartupProbe.Mark("audio device");
            beforeLoad?.Invoke();
            StartupProbe.Mark("resources registered");
            _world.Scenes.Load(scene);
            // The opening scene's load is the start's collection: it comes before its first frame.
            Collector = SceneCollector.Attach(_world);
            Collector.Collect();
            StartupProbe.Mark("scene loaded");
            var rc = Loop(renderer);
            if (recording != null && !SaveSound(recording, _options.SoundFile!)) return 3;
            return rc;
        }
        finally
        {
            Collector?.Detach();
            _world.Audio.CloseDevice();
            // Not handed to the world when the start failed before it.
            speakers?.Close();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The size asked for, or a portrait window that fits the screen it opens on, centred there.</summary>
    private void FitWindow()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = _options.WindowSize ?? WindowFit.For(mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private string? _usualFont;
    private string _face = "";
    private float _usualCapShare;
    private readonly Dictionary<string, string?> _faceFiles = new();

    private string? FaceFile(string face)
    {
        if (!_faceFiles.TryGetValue(face, out var file))
        {
            file = FontLocator.FindFace(face, FontLocator.SystemFolders().Prepend(FontLocator.ShippedFolder));
            _faceFiles[face] = file;
        }
        return file;
    }

    /// <summary>
    /// The renderer for the face the game asks for: made anew when the face changes (the font's atlas
    /// is the renderer's). A face the machine lacks leaves the usual font, which the settings say.
    /// </summary>
    private Renderer FollowFace(Renderer renderer)
    {
        if (_world.TextFace == _face) return renderer;
        _face = _world.TextFace;
        var path = _face.Length == 0 ? _usualFont : FaceFile(_face) ?? _usualFont;
        if (path == renderer.FontPath) return renderer;
        if (_usualCapShare == 0) _usualCapShare = renderer.CapShare;
        var next = new Renderer(_world, TextPainter.Prepare(path));
        if (path != _usualFont && _usualCapShare > 0 && next.CapShare > 0) next.SizeFactor = Math.Clamp(_usualCapShare / next.CapShare, 0.5f, 2f);
        renderer.Dispose();
        return next;
    }

    /// <summary>Runs the frames; the renderer (and any made for another face) is the loop's to dispose.</summary>
    private int Loop(Renderer renderer)
    {
        try
        {
            return Frames(ref renderer);
        }
        finally
        {
            renderer.Dispose();
        }
    }

    private int Frames(ref Renderer renderer)
    {
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        // Screenshots step fixed frames so the same command draws the same picture.
        var fixedStep = _options.ScreenshotPath != null;
        while (!Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 || fixedStep ? 1f / TargetFps : (float)(now - last);
            if (frames > 0 && _options.Stats) Stats.Add((now - last) * 1000);
            last = now;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

            SyncScreen();
            SyncPause();
            InputBridge.Queue(_world);
            _world.Step(dt);
            StartupProbe.Mark("world stepped");

            renderer = FollowFace(renderer);
            Raylib.BeginDrawing();
            renderer.Draw();
            StartupProbe.Mark("frame drawn");
            frames++;
            // The game may end the run itself (the bot's last level): the picture asked for is still taken.
            var done = (_options.Frames is { } n && frames >= n) || _world.App.QuitRequested;
            if (done && _options.ScreenshotPath != null)
            {
                Rlgl.DrawRenderBatchActive();
                if (!SaveScreenshot(_options.ScreenshotPath)) return 3;
                if (_options.PlatesPath != null && !PlateReport.Write(_world, _options.PlatesPath)) return 3;
            }
            // Without a screenshot the plates are written as the game runs, for whoever types what they read.
            else if (_options.PlatesPath != null && _options.ScreenshotPath == null && frames % PlateReport.LiveEveryFrames == 0)
            {
                PlateReport.Write(_world, _options.PlatesPath);
            }
            Raylib.EndDrawing();
            if (_options.Stats)
            {
                Stats.AddMemory(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, GC.CollectionCount(0), clock.Elapsed.TotalSeconds);
                Stats.AddDraws(renderer.WorldDraws);
                Stats.AddLetters(renderer.LetterQuads, renderer.LetterQuadsAsCopies);
            }
            _probe.AfterFrame(_world);
            Collector?.AfterFrame();
            if (done) break;
        }
        return 0;
    }

    private void SyncScreen() => _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void SyncPause()
    {
        if (_pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized())) _world.App.SetPaused(_pause.Paused);
    }

    private static bool SaveSound(RecordingAudioDevice recording, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            recording.SaveWav(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Morlisk: cannot write the sound to {path}: {e.Message}");
            return false;
        }
    }

    internal static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Morlisk: cannot write the screenshot to {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
            Console.Error.WriteLine($"Morlisk: cannot write the screenshot to {full}.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
