/// <summary>
/// The seven records as one set, so an answer can be read and checked as a whole before any record
/// the game plays with is replaced. Each record is declared here once, with the ident its document
/// comes under (<see cref="Slots"/>); the service and the reading go through that list.
/// </summary>
internal sealed class ConfigRecords
{
    public GameConfigs? GameConfigs;
    public EnemiesNameConfigs? EnemiesNameConfigs;
    public LevelsConfig? LevelsConfig;
    public EnemyConfig? EnemyConfig;
    public SkinCollectionConfig? SkinCollection;
    public ChestsConfig? ChestsConfig;
    public PeriodicGiftConfig? PeriodicGiftConfig;

    /// <summary>Every record: its ident, and how a set holds it.</summary>
    public static readonly IReadOnlyList<RecordSlot> Slots = new[]
    {
        Slot(StaticConfigs.SERVER_MAIN_CONFIG_IDENT, r => r.GameConfigs, (r, v) => r.GameConfigs = v),
        Slot(StaticConfigs.SERVER_SKINS_CONFIG_IDENT, r => r.SkinCollection, (r, v) => r.SkinCollection = v),
        Slot(StaticConfigs.SERVER_CHESTS_CONFIG_IDENT, r => r.ChestsConfig, (r, v) => r.ChestsConfig = v),
        Slot(StaticConfigs.SERVER_PERIODIC_GIFT_CONFIG_IDENT, r => r.PeriodicGiftConfig, (r, v) => r.PeriodicGiftConfig = v),
        Slot(StaticConfigs.ENEMY_NAMES_CONFIG_IDENT, r => r.EnemiesNameConfigs, (r, v) => r.EnemiesNameConfigs = v),
        Slot(StaticConfigs.LEVELS_CONFIG_IDENT, r => r.LevelsConfig, (r, v) => r.LevelsConfig = v),
        Slot(StaticConfigs.ENEMY_CONFIG_IDENT, r => r.EnemyConfig, (r, v) => r.EnemyConfig = v),
    };

    public ConfigRecords Copy() => (ConfigRecords)MemberwiseClone();

    private static RecordSlot Slot<T>(string ident, Func<ConfigRecords, T?> get, Action<ConfigRecords, T?> set) where T : class =>
        new(ident, r => get(r) != null, (r, json) => set(r, RemoteConfigsService.ReadDocument<T>(ident, json)), (to, from) => set(to, get(from)));
}

/// <summary>One record of the set: whether a set holds it, reading its document into a set, taking it from another set.</summary>
internal sealed record RecordSlot(string Ident, Func<ConfigRecords, bool> IsHeld, Action<ConfigRecords, string?> Read,
    Action<ConfigRecords, ConfigRecords> TakeFrom);
