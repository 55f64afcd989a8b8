using Engine;

/// <summary>The player's id for reports: the device's identifier, kept in the preference store once taken.</summary>
public static class UserIdUtils
{
    public const string USER_ID_KEY = "AppId";

    /// <summary>The id in the current world.</summary>
    public static string UserId => Get(World.Current);

    /// <summary>The stored id; a missing (or empty, so damaged) one is taken from the device and saved.</summary>
    public static string Get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        var stored = prefs.GetString(USER_ID_KEY);
        if (prefs.HasKey(USER_ID_KEY) && stored.Length > 0) return stored;
        prefs.SetString(USER_ID_KEY, world.App.DeviceId);
        prefs.Save();
        return prefs.GetString(USER_ID_KEY);
    }
}
