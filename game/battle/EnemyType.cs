/// <summary>
/// A zombie's kind. The numbers are stored in configuration documents and pay the coin factor of a
/// kill (value + 1 per letter), so they must never change.
/// </summary>
public enum EnemyType
{
    ZombieCrawler = 0,
    ZombieWalker = 1,
    ZombieRunner = 2,
}
