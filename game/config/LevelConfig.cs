using Newtonsoft.Json;

/// <summary>One level: its roster and how many of it stand on near ways before the start.</summary>
public sealed class LevelConfig
{
    public int startEnemiesCount;
    public List<EnemySpawnConfig>? enemies;

    /// <summary>The size of the roster: the sum of the spawn records' counts.</summary>
    [JsonIgnore]
    public int TotalEnemies => enemies?.Sum(e => e.count) ?? 0;
}
