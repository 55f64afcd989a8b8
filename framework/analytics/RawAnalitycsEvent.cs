/*
 * Passes key, value and postfix straight to AddRAWEventParameter, the base method that validated
 * events also end in, with no check on the way.
 */
namespace Norrow.Wendry.Analytics;

/// <summary>An event that takes any key, value and postfix unchecked.</summary>
public class RawAnalitycsEvent : BaseAnalyticsEvent
{
    public RawAnalitycsEvent(string type)
        : base(type)
    {
    }

    public override void SetRequiredParamerters(string project, string environment, string buildVersion)
    {
        // The keys and postfixes match those of the validated event, but here the environment also
        // goes in with canOverride false.
        AddRAWEventParameter(AnalyticsConstants.ProjectKey, project, "", false);
        AddRAWEventParameter(AnalyticsConstants.BuildVersionKey, buildVersion, AnalyticsConstants.Pd16Postfix, false);
        AddRAWEventParameter(AnalyticsConstants.EnvironmentKey, environment, AnalyticsConstants.Pd32Postfix, false);
    }

    public void AddEventParameter(string key, object value, string postfix, bool canOverride) =>
        AddRAWEventParameter(key, value, postfix, canOverride);
}
