/*
 * Takes one event for delivery and returns a task to await.
 */
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Analytics;

public interface IAnalyticsBackend
{
    ITesselTask RegisterEvent(IAnalyticsEvent iEvent);
}
