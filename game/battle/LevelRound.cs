/// <summary>
/// Levels past the last configured entry. The entries come round again (the entry is the level
/// number modulo their count), and each pass through them is a round that plays harder, so the game
/// never turns easy again after its last entry: round = (level - 1) / entries, and every round makes
/// the zombies 12 % faster, 25 % more numerous and their names one letter longer (up to 16 letters
/// and the longest names the word source has). Rounds compound.
/// </summary>
public readonly record struct LevelRound(int Index)
{
    public const double SpeedStep = 1.12;
    public const double CountStep = 1.25;
    public const int MaxNameLength = 16;

    /// <summary>The most zombies a level holds however far the rounds go (as many as a configured level may).</summary>
    public const int MaxZombies = 200;

    /// <summary>The round of a level number; the first pass through the entries is round 0.</summary>
    public static LevelRound Of(int level, int entries)
    {
        if (entries <= 0) throw new ArgumentOutOfRangeException(nameof(entries), entries, "A level needs entries to come round.");
        return new LevelRound(level < 1 ? 0 : (level - 1) / entries);
    }

    /// <summary>A spawn group's count, rounded half up: 4 zombies are 5 in round 1.</summary>
    public int Count(int count) =>
        (int)Math.Min(MaxZombies, Math.Round(count * Math.Pow(CountStep, Index), MidpointRounding.AwayFromZero));

    public float Speed(float speed) => (float)(speed * Math.Pow(SpeedStep, Index));

    /// <summary>A name length, longer by a letter a round but never past <paramref name="longestName"/> (nor 16); never shorter than configured.</summary>
    public int NameLength(int length, int longestName)
    {
        var cap = Math.Min(MaxNameLength, longestName);
        return Math.Max(length, Math.Min(cap, length + Index));
    }

    /// <summary>What the HUD shows: nothing in the first pass, "ROUND 2" from the first level of the second.</summary>
    public string? HudText => Index == 0 ? null : $"ROUND {Index + 1}";
}
