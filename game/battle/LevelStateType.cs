/// <summary>
/// LevelController takes typed letters and ends a level only in Started.
/// </summary>
public enum LevelStateType
{
    Preload = 0,
    Started = 1,
    Completed = 2,
    Failed = 3,
}
