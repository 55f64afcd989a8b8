/// <summary>
/// A zombie's kind. The numbers are stored in configuration documents, so they must never change;
/// what a kill of each kind pays is <see cref="KillPay"/>'s.
/// </summary>
public enum EnemyType
{
    ZombieCrawler = 0,
    ZombieWalker = 1,
    ZombieRunner = 2,
}
