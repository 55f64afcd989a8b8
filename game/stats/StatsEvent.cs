using Norrow.Wendry.Analytics;

/// <summary>
/// A statistics event with an id of its own from the moment it is made. The id travels with it, also
/// when it is saved and sent again, so the service stores an event that arrives twice only once.
/// </summary>
public sealed class StatsEvent : ValidatedAnalyticsEvent
{
    public StatsEvent(string eventType)
        : base(eventType)
    {
        AddId(this);
    }

    /// <summary>The wire name of the id.</summary>
    public const string WireName = AnalyticsConstants.EventIdKey + AnalyticsConstants.StringPostfix;

    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>Gives <paramref name="e"/> an id unless it has one.</summary>
    public static void AddId(ValidatedAnalyticsEvent e)
    {
        if (!e.EventParameters.ContainsKey(AnalyticsConstants.EventIdKey))
            e.AddStringParameter(AnalyticsConstants.EventIdKey, NewId(), StringPostfixTypeLimit.String, false);
    }
}
