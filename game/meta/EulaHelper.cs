using Engine;

/// <summary>
/// Opens the licence agreement and remembers that the player has opened it: its web page when a
/// licence host is set, otherwise the text built into the game in a window of its own.
/// </summary>
public static class EulaHelper
{
    public const string PrefsKey = "IsEulaOpened";

    private static Uri? _address;
    private static bool _addressRead;

    /// <summary>The agreement's page, read from the settings on first use; null when no host is set.</summary>
    public static Uri? Address
    {
        get
        {
            if (!_addressRead) _address = EulaSettings.LoadConfiguredDefault(message => World.Current.Log.LogWarning(message));
            _addressRead = true;
            return _address;
        }
        set
        {
            _address = value;
            _addressRead = true;
        }
    }

    /// <param name="showBuiltIn">Shows the built-in text; used when no host is set.</param>
    public static void OpenEula(Action? showBuiltIn)
    {
        var world = World.Current;
        // Remembered before the browser is asked, so a browser that fails to start still counts the visit.
        world.Prefs.SetInt(PrefsKey, 1);
        world.Prefs.Save();
        if (Address is { } page) world.App.OpenUrl(page.AbsoluteUri);
        else if (showBuiltIn != null) showBuiltIn();
        else world.Log.LogWarning("No licence host is set and no window shows the built-in agreement.");
    }

    public static bool IsEulaOpened() => World.Current.Prefs.GetInt(PrefsKey, 0) == 1;
}
