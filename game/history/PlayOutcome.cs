/// <summary>How a play ended, as the history stores it.</summary>
public static class PlayOutcome
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Restarted = "restarted";
    public const string Left = "left";

    public static readonly IReadOnlyList<string> All = [Won, Lost, Restarted, Left];
}
