using Engine;

/// <summary>Opens the licence agreement in the browser and remembers that the player has opened it.</summary>
public static class EulaHelper
{
    public const string PrefsKey = "IsEulaOpened";

    private static Uri? _address;

    /// <summary>The agreement's page, read from the settings on first use.</summary>
    public static Uri Address
    {
        get => _address ??= EulaSettings.LoadDefault(message => World.Current.Log.LogWarning(message));
        set => _address = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void OpenEula()
    {
        var world = World.Current;
        // Remembered before the browser is asked, so a browser that fails to start still counts the visit.
        world.Prefs.SetInt(PrefsKey, 1);
        world.Prefs.Save();
        world.App.OpenUrl(Address.AbsoluteUri);
    }

    public static bool IsEulaOpened() => World.Current.Prefs.GetInt(PrefsKey, 0) == 1;
}
