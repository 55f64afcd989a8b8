/// <summary>How the game is started: by a player, or watched while the bot plays.</summary>
public sealed record GameOptions
{
    public bool Autoplay { get; init; }

    /// <summary>Shows or hides the on-screen keyboard (saved as the player's setting); null keeps the setting.</summary>
    public bool? OnScreenKeyboard { get; init; }

    public int BotSeed { get; init; } = 1;

    /// <summary>About a quick casual typist.</summary>
    public float BotCharsPerSecond { get; init; } = 4.5f;

    public float BotMistakeRate { get; init; } = 0.06f;

    /// <summary>Levels the bot plays before it says it is finished; 0 for no end.</summary>
    public int BotLevels { get; init; }

    /// <summary>Called once when the bot has played <see cref="BotLevels"/> levels (the app then closes).</summary>
    public Action? OnBotFinished { get; init; }
}
