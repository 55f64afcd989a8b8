using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Analytics;

public interface IAnalyticsManager
{
    /// <summary>Called, in order, on every event before it is sent.</summary>
    List<Action<IAnalyticsEvent>> CommonEventParameters { get; }

    ITesselTask SendEvent(IAnalyticsEvent analyticsEvent);
}
