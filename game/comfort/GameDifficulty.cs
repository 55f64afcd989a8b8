/// <summary>How fast the zombies come: CALM for a slower start, HARD for a sharper one.</summary>
public enum GameDifficulty
{
    Calm = 0,
    Normal = 1,
    Hard = 2,
}
