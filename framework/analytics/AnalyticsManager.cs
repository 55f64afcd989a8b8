using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Analytics;

/// <summary>
/// Completes each event with the project, environment, build version and the common parameters, then
/// hands it to the backend. A failure of the backend is wrapped; one of the completion is passed on as it is.
/// An event is changed by sending it, so it can be sent only once.
/// </summary>
public sealed class AnalyticsManager : IAnalyticsManager
{
    private const string BackendFailedMessage = "Analytics backend failed to send event!";

    private readonly AnalyticsConfig _config;
    private readonly IAnalyticsBackend _analyticsBackend;

    public AnalyticsManager(AnalyticsConfig config, IAnalyticsBackend backend)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _analyticsBackend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    public List<Action<IAnalyticsEvent>> CommonEventParameters { get; } = [];

    public ITesselTask SendEvent(IAnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        return SendAsync(analyticsEvent);
    }

    private async ITesselTask SendAsync(IAnalyticsEvent analyticsEvent)
    {
        analyticsEvent.SetRequiredParamerters(_config.Project, _config.Environment, _config.BuildVersion);
        foreach (var addCommon in CommonEventParameters) addCommon(analyticsEvent);
        try
        {
            await _analyticsBackend.RegisterEvent(analyticsEvent);
        }
        catch (Exception e)
        {
            throw new AnalyticsFailedToSendEventException(BackendFailedMessage, e);
        }
    }
}
