/*
 * Raised by TesselAnalyticsBackend when a response's status does not count as success.
 */
namespace Norrow.Wendry.Analytics;

public sealed class UnexpectedServerResponseException : AnalyticsException
{
    public UnexpectedServerResponseException(string message)
        : base(message)
    {
    }
}
