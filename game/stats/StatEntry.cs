/// <summary>One saved unsent event: its parameters in the event's order.</summary>
public sealed class StatEntry
{
    public List<StatParamEntry> StatParamEntries = new();
}
