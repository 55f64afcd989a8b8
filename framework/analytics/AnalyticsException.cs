namespace Norrow.Wendry.Analytics;

/// <summary>Base of every error the analytics library raises.</summary>
public abstract class AnalyticsException : Exception
{
    protected AnalyticsException(string message)
        : base(message)
    {
    }

    protected AnalyticsException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
