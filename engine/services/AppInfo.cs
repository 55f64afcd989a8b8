using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>
/// The running application: version, build flags, platform, device identifier, pause state and the
/// browser.
/// </summary>
public sealed class AppInfo
{
    /// <summary>File of the device identifier in the data folder.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly EngineLog _log;
    private string _version = EntryVersion();
    private string? _deviceId;
    private string? _dataDirectory;

    public AppInfo(EngineLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        UrlLauncher = LaunchBrowser;
    }

    /// <summary>Raised with the new state when the application pauses (true) or resumes (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The entry assembly's informational version without build metadata, unless set.</summary>
    public string Version
    {
        get => _version;
        set => _version = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>The operating system's desktop unless the host says otherwise (a headless host does).</summary>
    public RuntimePlatformKind Platform { get; set; } = CurrentDesktop();

    public bool IsPaused { get; private set; }

    /// <summary>
    /// The folder the device identifier is kept in. Without one the identifier is made for this run only.
    /// Changing it reads the identifier again.
    /// </summary>
    public string? DataDirectory
    {
        get => _dataDirectory;
        set
        {
            _dataDirectory = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            _deviceId = null;
        }
    }

    /// <summary>Opens an absolute http(s) address; returns whether it was started. Replaced in tests.</summary>
    public Func<Uri, bool> UrlLauncher { get; set; }

    /// <summary>
    /// A random identifier made once for this device and kept in the data folder, so it is the same on
    /// every run. It says nothing about the machine.
    /// </summary>
    public string DeviceId => _deviceId ??= ReadOrCreateDeviceId();

    public static RuntimePlatformKind CurrentDesktop() =>
        OperatingSystem.IsLinux() ? RuntimePlatformKind.LinuxDesktop
        : OperatingSystem.IsWindows() ? RuntimePlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatformKind.MacDesktop
        : RuntimePlatformKind.OtherDesktop;

    /// <summary>The host calls this on focus loss or minimising (true) and on return (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        var handlers = PauseChanged;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(paused);
            }
            catch (Exception e)
            {
                _log.LogException(e);
            }
        }
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser. Only absolute http and https addresses are opened;
    /// anything else is refused with an error in the log.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            _log.LogError($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            return UrlLauncher(uri);
        }
        catch (Exception e)
        {
            _log.LogError($"Could not open {uri.AbsoluteUri}: {EngineLog.ExceptionText(e)}");
            return false;
        }
    }

    internal static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    // The address goes to the opener as one argument, never through a shell, so nothing in it is run.
    private bool LaunchBrowser(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.LogError($"Could not open {uri.AbsoluteUri}: {opener} did not start ({e.Message}).");
            return false;
        }
    }

    private string ReadOrCreateDeviceId()
    {
        if (_dataDirectory == null) return NewId();
        var path = Path.Combine(_dataDirectory, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "N", out var kept))
            {
                OwnerOnlyFile.Narrow(path);
                return kept.ToString("N");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Device identifier file {path} could not be read: {e.Message}");
            return NewId();
        }
        var id = NewId();
        try
        {
            Directory.CreateDirectory(_dataDirectory);
            var temp = path + ".tmp";
            // A leftover would keep its own mode: the file is made afresh, readable by its owner only.
            File.Delete(temp);
            using (var file = OwnerOnlyFile.Open(temp, FileMode.CreateNew)) file.Write(System.Text.Encoding.UTF8.GetBytes(id));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Device identifier could not be kept in {path}: {e.Message}");
        }
        return id;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // The build adds "+<commit>"; that is build metadata, not part of the version.
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString() ?? "0.0.0";
    }

    /// <summary>True once something asked the application to close; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
