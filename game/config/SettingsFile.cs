using Newtonsoft.Json.Linq;

/// <summary>
/// The settings file beside the executable: one JSON object whose sections belong to the settings
/// that read them (the services' addresses, the agreement's host).
/// </summary>
public static class SettingsFile
{
    public const string Name = "morlisk.settings.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, Name);

    /// <summary>
    /// The named section, or null when the file or the section is missing. A file that does not read
    /// is a warning ending in <paramref name="usedInstead"/>, never an error: the game starts on its defaults.
    /// </summary>
    public static JToken? ReadSection(string? path, string section, string usedInstead, Action<string> warn)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            var root = JToken.Parse(File.ReadAllText(path));
            return root is JObject o ? o[section] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            warn($"{path} could not be read ({e.Message}); {usedInstead}.");
            return null;
        }
    }
}
