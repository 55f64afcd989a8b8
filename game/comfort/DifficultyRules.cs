/// <summary>What a difficulty changes in a battle; every other rule stays as the level's records say.</summary>
public static class DifficultyRules
{
    /// <summary>The zombies' walking speed against the records' speed.</summary>
    public static float SpeedFactor(GameDifficulty difficulty) => difficulty switch
    {
        GameDifficulty.Calm => 0.6f,
        GameDifficulty.Hard => 1.3f,
        _ => 1f,
    };

    /// <summary>
    /// How much farther away a plate shows than the template says: a slower zombie seen from farther
    /// gives a calm player more time to read its name.
    /// </summary>
    public static float ShowDistanceFactor(GameDifficulty difficulty) => difficulty == GameDifficulty.Calm ? 1.4f : 1f;

    /// <summary>The word a difficulty is stored, shown and sent as, upper case ("CALM", "NORMAL", "HARD").</summary>
    public static string Name(GameDifficulty difficulty) => difficulty switch
    {
        GameDifficulty.Calm => "CALM",
        GameDifficulty.Hard => "HARD",
        _ => "NORMAL",
    };
}
