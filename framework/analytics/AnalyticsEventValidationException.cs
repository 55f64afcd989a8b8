/*
 * Raised when a number leaves its postfix's range or a text exceeds its byte limit.
 */
namespace Norrow.Wendry.Analytics;

public sealed class AnalyticsEventValidationException : AnalyticsException
{
    public AnalyticsEventValidationException(string message)
        : base(message)
    {
    }
}
