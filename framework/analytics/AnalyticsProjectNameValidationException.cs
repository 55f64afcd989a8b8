/*
 * Raised by ValidateProjectName at the first character outside ASCII letters and digits.
 */
namespace Norrow.Wendry.Analytics;

public sealed class AnalyticsProjectNameValidationException : AnalyticsException
{
    public AnalyticsProjectNameValidationException(string message)
        : base(message)
    {
    }
}
