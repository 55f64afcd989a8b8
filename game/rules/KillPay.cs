/// <summary>What a kill pays: a coin factor per letter of the zombie's name, by its kind.</summary>
public static class KillPay
{
    /// <summary>Coins a letter of a zombie of this kind pays; the faster the kind, the more.</summary>
    public static int Factor(EnemyType kind) => kind switch
    {
        EnemyType.ZombieCrawler => 1,
        EnemyType.ZombieWalker => 2,
        EnemyType.ZombieRunner => 3,
        // The configuration's checks turn unknown kinds away before a level is built.
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a zombie kind"),
    };

    public static int Coins(EnemyType kind, int nameLength) => nameLength * Factor(kind);
}
