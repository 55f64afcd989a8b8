using Engine;

/// <summary>The figures the game draws: the shooter and one design per zombie kind.</summary>
public static class FigureKeys
{
    public static readonly FigureKey Shooter = new("Shooter");
    public static readonly FigureKey ZombieCrawler = new("ZombieCrawler");
    public static readonly FigureKey ZombieWalker = new("ZombieWalker");
    public static readonly FigureKey ZombieRunner = new("ZombieRunner");

    public static IReadOnlyList<FigureKey> All { get; } = [Shooter, ZombieCrawler, ZombieWalker, ZombieRunner];

    /// <summary>The design of a zombie kind.</summary>
    public static FigureKey Of(EnemyType kind) => kind switch
    {
        EnemyType.ZombieCrawler => ZombieCrawler,
        EnemyType.ZombieWalker => ZombieWalker,
        EnemyType.ZombieRunner => ZombieRunner,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a zombie kind"),
    };
}
