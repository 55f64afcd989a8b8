/// <summary>
/// The seven records as one set, so an answer can be read and checked as a whole before any record
/// the game plays with is replaced.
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
}
