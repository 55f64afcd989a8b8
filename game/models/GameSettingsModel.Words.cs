using System.ComponentModel;
using Newtonsoft.Json;

/// <summary>
/// The words the zombies carry, the keyboard they are typed on and how accents are taken. Stored only
/// when they differ from the defaults, so older texts read as the configuration's names on QWERTY
/// with forgiving accents; a stored value this build does not know reads as the default.
/// </summary>
public sealed partial class GameSettingsModel
{
    /// <summary>A built-in pack's tag or "words/" and a file name of the words folder; never a path.</summary>
    [JsonProperty(Order = 201, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue(WordLibrary.ConfigurationPackId)]
    public string WordPack = WordLibrary.ConfigurationPackId;

    [JsonProperty(Order = 202, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue("qwerty")]
    public string Layout = "qwerty";

    [JsonProperty(Order = 203, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue("FORGIVING")]
    public string Accents = "FORGIVING";

    [JsonIgnore]
    public KeyLayout KeyLayout => KeyLayouts.TryParse(Layout, out var layout) ? layout : KeyLayout.Qwerty;

    [JsonIgnore]
    public AccentMode AccentMode => Accents == "EXACT" ? AccentMode.Exact : AccentMode.Forgiving;

    public void ChangeWordPack(string id) => Set(ref WordPack, string.IsNullOrEmpty(id) ? WordLibrary.ConfigurationPackId : id);

    public void ChangeLayout(KeyLayout layout) => Set(ref Layout, KeyLayouts.Name(layout));

    public void ChangeAccents(AccentMode mode) => Set(ref Accents, mode == AccentMode.Exact ? "EXACT" : "FORGIVING");
}
