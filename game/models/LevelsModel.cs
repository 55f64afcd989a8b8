/// <summary>The number of the level the player plays next, counted from 1.</summary>
public sealed class LevelsModel : BaseModel
{
    public int CurLevel;

    /// <summary>(new level). Raised before the save.</summary>
    public event Action<int>? LevelChangedEvent;

    public override string GetPrefsKey() => "LevelsModel";

    protected override void InitByDefaultValues() => CurLevel = 1;

    public void NextLevel()
    {
        CurLevel += 1;
        LevelChangedEvent?.Invoke(CurLevel);
        Save();
    }
}
