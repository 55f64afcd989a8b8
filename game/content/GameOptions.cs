/// <summary>How the game is started: by a player, or watched while the bot plays.</summary>
public sealed record GameOptions
{
    public bool Autoplay { get; init; }

    /// <summary>Shows or hides the on-screen keyboard (saved as the player's setting); null keeps the setting.</summary>
    public bool? OnScreenKeyboard { get; init; }

    /// <summary>The keyboard layout to use (saved as the player's setting); null keeps the setting.</summary>
    public KeyLayout? Layout { get; init; }

    /// <summary>Words given at start: the levels draw their names from them for this run, until another pack is chosen.</summary>
    public WordPack? Words { get; init; }

    /// <summary>The configuration's names for this run, whatever pack is chosen (<c>--words en</c>).</summary>
    public bool WordsFromConfiguration { get; init; }

    /// <summary>The colours to play in, kept as the player's setting; null keeps the setting.</summary>
    public ColourPalette? Colours { get; init; }

    /// <summary>The text size in per cent (100, 125 or 150), kept as the player's setting; null keeps the setting.</summary>
    public int? TextScale { get; init; }

    /// <summary>The difficulty, kept as the player's setting; null keeps the setting.</summary>
    public GameDifficulty? Difficulty { get; init; }

    /// <summary>
    /// Makes the start options the player's settings, as a change in the settings window would (so a
    /// picture made with them can be made again, and the next start without them keeps them).
    /// </summary>
    public void ApplyTo(GameSettingsModel settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Colours is { } colours && colours != settings.Palette) settings.ChangeColours(colours);
        if (TextScale is { } scale && scale != settings.TextScale) settings.ChangeTextScale(scale);
        if (Difficulty is { } difficulty && difficulty != settings.DifficultyLevel) settings.ChangeDifficulty(difficulty);
    }

    public int BotSeed { get; init; } = 1;

    /// <summary>About a quick casual typist.</summary>
    public float BotCharsPerSecond { get; init; } = 4.5f;

    public float BotMistakeRate { get; init; } = 0.06f;

    /// <summary>Levels the bot plays before it says it is finished; 0 for no end.</summary>
    public int BotLevels { get; init; }

    /// <summary>A level the bot plays every time instead of going on (0: it goes on), so a measurement sees the same content each level.</summary>
    public int BotRepeatLevel { get; init; }

    /// <summary>
    /// Told "win" or "lose" each time that result screen starts taking taps, "menu" each time the menu
    /// starts taking keys, and a window's name ("settings", "shop", "chests", "bonus", "levels"...) each
    /// time it has opened and takes keys (what a watching test waits for).
    /// </summary>
    public Action<string>? OnScreenTappable { get; init; }

    /// <summary>Called once when the bot has played <see cref="BotLevels"/> levels (the app then closes).</summary>
    public Action? OnBotFinished { get; init; }
}
