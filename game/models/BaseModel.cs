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
    /// stays stored until the next change, which first keeps it under the key + <see cref="BrokenKeySuffix"/>,
    /// and nothing is thrown.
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
            _unreadText = text;
        }
    }

    /// <summary>The suffix of the preference key under which a stored text that did not read is kept.</summary>
    public const string BrokenKeySuffix = ".broken";

    // A stored text that did not read; kept aside at the first save, so a fixable file is not lost.
    private string? _unreadText;

    /// <summary>Says that the stored text did not read; the progress models report it as an error.</summary>
    protected virtual void ReportBrokenText(string key, string text, Exception e) =>
        World.Current.Log.LogError("Wrong json " + text + " from key " + key + " Exception:" + e.Message);

    /// <summary>Runs after a stored text was read, to mend fields the text left without a value.</summary>
    protected virtual void OnLoaded()
    {
    }

    /// <summary>The text stored under the model's key: its public fields as compact JSON.</summary>
    public virtual string ToStoredText() => JsonConvert.SerializeObject(this, JsonSettings);

    /// <summary>
    /// For a large model: what the store's writer calls to make the text, off the frame; it must only
    /// read a snapshot taken here. Null (the default) makes the text at once.
    /// </summary>
    protected virtual Func<string>? StoredTextMaker() => null;

    protected void Save()
    {
        var prefs = World.Current.Prefs;
        if (_unreadText != null) KeepUnreadText(prefs);
        if (StoredTextMaker() is { } make) prefs.SetString(GetPrefsKey(), make);
        else prefs.SetString(GetPrefsKey(), ToStoredText());
        prefs.Save();
    }

    private void KeepUnreadText(Prefs prefs)
    {
        // An earlier broken text kept aside is never replaced by a later one.
        var side = GetPrefsKey() + BrokenKeySuffix;
        for (var n = 2; prefs.HasKey(side) && prefs.GetString(side) != _unreadText; n++) side = GetPrefsKey() + BrokenKeySuffix + "-" + n;
        prefs.SetString(side, _unreadText!);
        World.Current.Log.LogWarning($"The unreadable {GetPrefsKey()} text was kept under the preference key \"{side}\" before saving over it.");
        _unreadText = null;
    }
}
