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

    public int BotSeed { get; init; } = 1;

    /// <summary>About a quick casual typist.</summary>
    public float BotCharsPerSecond { get; init; } = 4.5f;

    public float BotMistakeRate { get; init; } = 0.06f;

    /// <summary>Levels the bot plays before it says it is finished; 0 for no end.</summary>
    public int BotLevels { get; init; }

    /// <summary>Told "win" or "lose" each time that result screen starts taking taps (what a watching test waits for).</summary>
    public Action<string>? OnScreenTappable { get; init; }

    /// <summary>Called once when the bot has played <see cref="BotLevels"/> levels (the app then closes).</summary>
    public Action? OnBotFinished { get; init; }
}
