/*
 * A distinct exception type that callers can catch apart from other failures.
 */
namespace Norrow.Wendry.Network;

public sealed class RequestTimeoutException : Exception
{
    public RequestTimeoutException()
    {
    }

    public RequestTimeoutException(string message)
        : base(message)
    {
    }
}
