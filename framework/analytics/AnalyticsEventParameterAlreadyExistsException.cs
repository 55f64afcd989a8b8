/*
 * Raised by BaseAnalyticsEvent when a present key is added without leave to override; it shows the
 * stored value.
 */
namespace Norrow.Wendry.Analytics;

public sealed class AnalyticsEventParameterAlreadyExistsException : AnalyticsException
{
    public AnalyticsEventParameterAlreadyExistsException(string key, AnalyticsEventParameter value)
        : base($"Event already has parameter Key:{key} and value: {value}")
    {
    }
}
