using Norrow.Wendry.Analytics;

/// <summary>
/// A saved event sent again. It already carries the project, version and environment it was made with;
/// those saved values are kept (the event happened in that build, even if the game was updated since),
/// and only what is missing is filled in, so the resend is not refused for a duplicate key.
/// </summary>
public sealed class ResentStatsEvent : RawAnalitycsEvent
{
    public const string ResendType = "Resend";

    public ResentStatsEvent()
        : base(ResendType)
    {
    }

    public override void SetRequiredParamerters(string project, string environment, string buildVersion)
    {
        AddIfMissing(AnalyticsConstants.ProjectKey, project, "");
        AddIfMissing(AnalyticsConstants.BuildVersionKey, buildVersion, AnalyticsConstants.Pd16Postfix);
        AddIfMissing(AnalyticsConstants.EnvironmentKey, environment, AnalyticsConstants.Pd32Postfix);
    }

    private void AddIfMissing(string key, string value, string postfix)
    {
        if (!EventParameters.ContainsKey(key)) AddRAWEventParameter(key, value, postfix, false);
    }
}
