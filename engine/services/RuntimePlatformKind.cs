namespace Engine;

/// <summary>Where the game runs. Its name is what reports and statistics carry.</summary>
public enum RuntimePlatformKind
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    OtherDesktop,
    /// <summary>No window: tests, bots, benchmarks.</summary>
    Headless,
}
