/// <summary>A group of zombies of one kind carrying names of one length.</summary>
public sealed class EnemySpawnConfig
{
    public int count;
    public EnemyType type;
    public int nameLength;
}
