/*
 * Raised for a name whose value the service calculates itself, such as "hour".
 */
namespace Norrow.Wendry.Analytics;

public sealed class AnalyticsWrongUseReservedParameterNameException : AnalyticsException
{
    public AnalyticsWrongUseReservedParameterNameException(string message)
        : base(message)
    {
    }
}
