/*
 * Compares the stored version with the running one in the constructor and overwrites it there on a
 * difference, so a later instance in the same run no longer sees the change.
 */
using Engine;

/// <summary>Tells whether the application version changed since the last start, and remembers this one.</summary>
public sealed class ApplicationUpdatedService
{
    private const string _prefsKey = "lastBuildVersionKey";

    private readonly bool _isVersionUpdated;

    public ApplicationUpdatedService() : this(World.Current)
    {
    }

    public ApplicationUpdatedService(World world)
    {
        var prefs = world.Prefs;
        var stored = prefs.HasKey(_prefsKey) ? prefs.GetString(_prefsKey) : "";
        var version = world.App.Version;
        // Any difference counts, so going back from 1.2 to 1.1 is an update too.
        _isVersionUpdated = !string.Equals(stored, version, StringComparison.Ordinal);
        if (_isVersionUpdated)
        {
            prefs.SetString(_prefsKey, version);
            prefs.Save();
        }
    }

    public bool VersionUpdated => _isVersionUpdated;
}
