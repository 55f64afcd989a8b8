/// <summary>
/// The ways of the level scene. The scene is built from these counts, and the built-in configuration
/// is checked against them: every zombie on the field holds one way, so at most
/// <see cref="TotalWays"/> zombies are alive at once, and a level places at most
/// <see cref="NearWays"/> zombies before it starts.
/// </summary>
public static class LevelSceneLayout
{
    /// <summary>Ways where zombies enter the field during the battle.</summary>
    public const int FarWays = 5;

    /// <summary>Ways close to the player, where a level's start zombies stand.</summary>
    public const int NearWays = 3;

    public const int TotalWays = FarWays + NearWays;
}
