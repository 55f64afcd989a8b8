namespace Engine;

// The engine services a world owns. The host points them at files; until then everything works in
// memory, so a world built by a test needs no set-up.
public sealed partial class World
{
    private Prefs _prefs = Prefs.InMemory();
    private PrefsFolderLock? _folderLock;

    /// <summary>The preference store; in memory until the host opens a file.</summary>
    public Prefs Prefs
    {
        get => _prefs;
        set => _prefs = value ?? throw new ArgumentNullException(nameof(value));
    }

    public EngineLog Log { get; private set; } = null!;

    public BuiltInResources Resources { get; private set; } = null!;

    public AppInfo App { get; private set; } = null!;

    public RandomSource Random { get; private set; } = null!;

    public HttpService Http { get; private set; } = null!;

    /// <summary>Sound effects and music; silent until the host gives it a device.</summary>
    public AudioService Audio { get; private set; } = null!;

    /// <summary>
    /// Raised once as the world is disposed, before its requests are aborted and its preferences written for
    /// the last time: what is on the wire can still be kept for the next run.
    /// </summary>
    public event Action? Closing;

    /// <summary>Opens the preference store kept in <paramref name="filePath"/>.</summary>
    public Prefs UsePrefsFile(string filePath)
    {
        // The old store's writer is done before the new one reads, in case both are one file.
        _prefs.SaveAndWait(Prefs.WriteWaitBound);
        Prefs = Prefs.Open(filePath, Log);
        return Prefs;
    }

    /// <summary>
    /// Keeps the preferences, the log file and the device identifier in <paramref name="directory"/>,
    /// locked for this world's whole life against a second copy of the game.
    /// </summary>
    /// <exception cref="PrefsFolderInUseException">Another running copy holds the folder; nothing was changed.</exception>
    public void UseDataDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var folder = Path.GetFullPath(directory);
        var folderLock = PrefsFolderLock.Acquire(folder);
        _folderLock?.Dispose();
        _folderLock = folderLock;
        Log.LogFilePath = Path.Combine(folder, EngineLog.DefaultFileName);
        UsePrefsFile(Path.Combine(folder, Prefs.FileName)).RemoveStrayTemporaryFiles();
        App.DataDirectory = folder;
    }

    partial void InitServices()
    {
        Log = new EngineLog(Queue, () => WallClock.UtcNow);
        Resources = new BuiltInResources(Queue, Log);
        App = new AppInfo(Log);
        Random = new RandomSource();
        Http = new HttpService(this);
        Audio = new AudioService(Log);
        // Sound runs on unscaled time: a paused game still hears its (lowered) music.
        AddSystem(FrameStage.EndOfFrame, static w => w.Audio.Pump(w.Clock.UnscaledDeltaTime));
        ErrorSink ??= Log.LogException;
        App.PauseChanged += BroadcastPause;
        // A paused app may be closed without warning; keep what was changed, on disk before it goes on.
        App.PauseChanged += paused =>
        {
            if (paused) _prefs.SaveAndWait(Prefs.WriteWaitBound);
        };
    }

    partial void DisposeServices()
    {
        var closing = Closing;
        Closing = null;
        try
        {
            closing?.Invoke();
        }
        catch (Exception e)
        {
            Log.LogException(e);
        }
        Http.AbortAll();
        Audio.Dispose();
        // The folder's lock is let go only once the writer is done (or the bound ran out).
        _prefs.SaveAndWait(Prefs.WriteWaitBound);
        Log.Dispose();
        _folderLock?.Dispose();
    }
}
