/// <summary>The "levels" record: the levels in play order.</summary>
public sealed class LevelsConfig
{
    public List<LevelConfig>? levels;
}
