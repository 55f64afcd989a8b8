/// <summary>The "enemy" record: walking speeds in world units per second.</summary>
public sealed class EnemyConfig
{
    public float crawlerSpeed;
    public float walkerSpeed;
    public float runnerSpeed;
}
