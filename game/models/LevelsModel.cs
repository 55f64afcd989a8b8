using Engine;

/// <summary>The number of the level the player plays next, counted from 1.</summary>
public sealed class LevelsModel : BaseModel
{
    public int CurLevel;

    /// <summary>(new level). Raised before the save.</summary>
    public event Action<int>? LevelChangedEvent;

    public override string GetPrefsKey() => "LevelsModel";

    protected override void InitByDefaultValues() => CurLevel = 1;

    protected override void OnLoaded()
    {
        // No level has a negative number; a stored one is damage, and the player starts over at 1.
        if (CurLevel >= 0) return;
        World.Current.Log.LogWarning($"Stored level {CurLevel} is negative; level 1 is played.");
        CurLevel = 1;
    }

    public void NextLevel()
    {
        CurLevel = Saturating.Add(CurLevel, 1);
        LevelChangedEvent?.Invoke(CurLevel);
        Save();
    }
}
