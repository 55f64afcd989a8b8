namespace Norrow.Wendry.Analytics;

public interface IAnalyticsEvent
{
    /// <summary>The parameters by key, in the order they were added.</summary>
    IReadOnlyDictionary<string, AnalyticsEventParameter> EventParameters { get; }

    void SetRequiredParamerters(string project, string environment, string buildVersion);
}
