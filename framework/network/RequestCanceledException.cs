/*
 * Fails the tasks still open when IDRequestManager.CancelAllRequests runs.
 */
namespace Norrow.Wendry.Network;

public sealed class RequestCanceledException : Exception
{
    public RequestCanceledException()
    {
    }

    public RequestCanceledException(string message)
        : base(message)
    {
    }
}
