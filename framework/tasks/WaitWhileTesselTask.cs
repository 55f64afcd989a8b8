namespace Norrow.Wendry.TesselTasks;

/// <summary>Resolves at the first check that finds the condition false; a throwing condition rejects it.</summary>
internal sealed class WaitWhileTesselTask : PollingTesselTask
{
    private readonly Func<bool> _condition;

    public WaitWhileTesselTask(Func<bool> condition, CancellationToken token)
    {
        _condition = condition;
        Start(token);
    }

    protected override bool StillWaiting() => _condition();
}
