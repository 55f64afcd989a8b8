using Engine;
using Newtonsoft.Json;

/// <summary>
/// A piece of player progress kept as one compact JSON text under its own preference key and written
/// in full, then flushed, after every change. Only public fields are stored, in declaration order;
/// computed properties must be marked <see cref="JsonIgnoreAttribute"/>.
/// </summary>
public abstract class BaseModel
{
    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        Formatting = Formatting.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // Dates are read by the converter, in the engine's time zone, not by the parser's own guess.
        DateParseHandling = DateParseHandling.None,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        // Text after the object means the stored text is damaged, not that the rest may be dropped.
        CheckAdditionalContent = true,
        Converters = { new LocalDateTimeConverter() },
    };

    public abstract string GetPrefsKey();

    /// <summary>Sets every stored field to what a new player has.</summary>
    protected abstract void InitByDefaultValues();

    /// <summary>
    /// Fills the model from its stored text, or with a new player's values (saved at once) when there is
    /// none. A text that does not read is logged and replaced by defaults in memory only: the broken text
    /// stays stored until the next change, and nothing is thrown.
    /// </summary>
    public void Load()
    {
        var key = GetPrefsKey();
        var text = World.Current.Prefs.GetString(key, "");
        if (text.Length == 0)
        {
            InitByDefaultValues();
            Save();
            return;
        }
        try
        {
            JsonConvert.PopulateObject(text, this, JsonSettings);
            OnLoaded();
        }
        catch (Exception e)
        {
            ReportBrokenText(key, text, e);
            InitByDefaultValues();
        }
    }

    /// <summary>Says that the stored text did not read; the progress models report it as an error.</summary>
    protected virtual void ReportBrokenText(string key, string text, Exception e) =>
        World.Current.Log.LogError("Wrong json " + text + " from key " + key + " Exception:" + e.Message);

    /// <summary>Runs after a stored text was read, to mend fields the text left without a value.</summary>
    protected virtual void OnLoaded()
    {
    }

    protected void Save()
    {
        var prefs = World.Current.Prefs;
        prefs.SetString(GetPrefsKey(), JsonConvert.SerializeObject(this, JsonSettings));
        prefs.Save();
    }
}
