using Engine;
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Analytics;

/// <summary>Writes each event to the engine's console log instead of sending it.</summary>
public sealed class DebugLogAnalyticsBackend : IAnalyticsBackend
{
    public ITesselTask RegisterEvent(IAnalyticsEvent iEvent)
    {
        ArgumentNullException.ThrowIfNull(iEvent);
        World.CurrentOrNull?.Log.Log(iEvent.ToString());
        return TesselTasksUtilitys.CompletedTask;
    }
}
