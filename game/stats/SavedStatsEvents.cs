/// <summary>The unsent events kept in the preference store, oldest first.</summary>
public sealed class SavedStatsEvents
{
    public List<StatEntry> Events = new();
}
