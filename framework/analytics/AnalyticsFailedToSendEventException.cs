namespace Norrow.Wendry.Analytics;

/// <summary>The backend could not deliver an event; the message carries the backend's own reason.</summary>
public sealed class AnalyticsFailedToSendEventException : AnalyticsException
{
    public AnalyticsFailedToSendEventException(string message, Exception innerException)
        : base(message + " " + innerException?.Message, innerException)
    {
    }
}
