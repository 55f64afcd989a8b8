/*
 * Raised for a name like "uid", which has to be added through its own function.
 */
namespace Norrow.Wendry.Analytics;

public sealed class AnalyticsWrongUseSpecialParameterNameException : AnalyticsException
{
    public AnalyticsWrongUseSpecialParameterNameException(string message)
        : base(message)
    {
    }
}
