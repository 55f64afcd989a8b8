using System.ComponentModel;
using Engine;
using Newtonsoft.Json;

/// <summary>
/// The settings that make the game comfortable for every player: difficulty, colours, text size, font
/// and the two volumes. Each is stored only when it differs from the default, so a text from an older
/// build reads as today's defaults; a stored value this build does not know is replaced by the
/// default, with a warning. They are written after the switches (the order numbers), wherever the
/// compiler puts this file's fields.
/// </summary>
public sealed partial class GameSettingsModel
{
    public static readonly IReadOnlyList<string> DifficultyNames = ["CALM", "NORMAL", "HARD"];
    public static readonly IReadOnlyList<string> ColourNames = ["STANDARD", "SAFE"];
    public static readonly IReadOnlyList<string> FontNames = ["DEFAULT", "DYSLEXIC"];
    public static readonly IReadOnlyList<int> TextScales = [100, 125, 150];

    [JsonProperty(Order = 101, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue("NORMAL")]
    public string Difficulty = "NORMAL";

    [JsonProperty(Order = 102, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue("STANDARD")]
    public string Colours = "STANDARD";

    /// <summary>Text of the plates and the windows, in per cent of the usual size.</summary>
    [JsonProperty(Order = 103, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue(100)]
    public int TextScale = 100;

    [JsonProperty(Order = 104, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue("DEFAULT")]
    public string Font = "DEFAULT";

    /// <summary>0 to 100 per cent; the music switch still turns the music off whatever the volume.</summary>
    [JsonProperty(Order = 105, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue(100)]
    public int MusicVolume = 100;

    [JsonProperty(Order = 106, DefaultValueHandling = DefaultValueHandling.Ignore)]
    [DefaultValue(100)]
    public int EffectsVolume = 100;

    [JsonIgnore]
    public GameDifficulty DifficultyLevel => (GameDifficulty)IndexOf(DifficultyNames, Difficulty, 1);

    [JsonIgnore]
    public ColourPalette Palette => Colours == "SAFE" ? ColourPalette.Safe : ColourPalette.Standard;

    [JsonIgnore]
    public TextFont TextFont => Font == "DYSLEXIC" ? TextFont.Dyslexic : TextFont.Default;

    /// <summary>The text scale as a factor (1, 1.25, 1.5).</summary>
    [JsonIgnore]
    public float TextFactor => TextScale / 100f;

    /// <summary>
    /// The VIBRATION switch of a phone is MOTION on a desktop: off stills the screen's shakes, punches
    /// and bounces. It keeps the stored key of the switch it replaces.
    /// </summary>
    [JsonIgnore]
    public bool MotionEnabled => VibroEnabled;

    public void ChangeDifficulty(GameDifficulty difficulty) => Set(ref Difficulty, DifficultyRules.Name(difficulty));

    public void ChangeColours(ColourPalette palette) => Set(ref Colours, palette == ColourPalette.Safe ? "SAFE" : "STANDARD");

    public void ChangeFont(TextFont font) => Set(ref Font, font == TextFont.Dyslexic ? "DYSLEXIC" : "DEFAULT");

    /// <summary>One of <see cref="TextScales"/>; another value is refused.</summary>
    public void ChangeTextScale(int percent)
    {
        if (!TextScales.Contains(percent)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "text scale is 100, 125 or 150");
        Set(ref TextScale, percent);
    }

    public void ChangeMusicVolume(int percent) => Set(ref MusicVolume, Math.Clamp(percent, 0, 100));

    public void ChangeEffectsVolume(int percent) => Set(ref EffectsVolume, Math.Clamp(percent, 0, 100));

    private void ComfortDefaults()
    {
        Difficulty = "NORMAL";
        Colours = "STANDARD";
        TextScale = 100;
        Font = "DEFAULT";
        MusicVolume = 100;
        EffectsVolume = 100;
    }

    protected override void OnLoaded()
    {
        Difficulty = Known(nameof(Difficulty), Difficulty, DifficultyNames, "NORMAL");
        Colours = Known(nameof(Colours), Colours, ColourNames, "STANDARD");
        Font = Known(nameof(Font), Font, FontNames, "DEFAULT");
        if (!TextScales.Contains(TextScale)) TextScale = Replaced(nameof(TextScale), TextScale, 100);
        if (MusicVolume is < 0 or > 100) MusicVolume = Replaced(nameof(MusicVolume), MusicVolume, 100);
        if (EffectsVolume is < 0 or > 100) EffectsVolume = Replaced(nameof(EffectsVolume), EffectsVolume, 100);
    }

    private static string Known(string key, string? value, IReadOnlyList<string> known, string fallback) =>
        value != null && known.Contains(value) ? value : Replaced(key, value ?? "null", fallback);

    private static T Replaced<T>(string key, object value, T fallback)
    {
        World.Current.Log.LogWarning($"The stored setting {key} has a value this game does not know ({value}): it reads as {fallback}.");
        return fallback;
    }

    private static int IndexOf(IReadOnlyList<string> names, string value, int fallback)
    {
        for (var i = 0; i < names.Count; i++)
            if (names[i] == value) return i;
        return fallback;
    }
}
