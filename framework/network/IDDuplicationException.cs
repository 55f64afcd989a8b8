/*
 * Reported by IDRequestManager when registering an id or sending raises an ArgumentException,
 * which becomes the inner exception.
 */
namespace Norrow.Wendry.Network;

public sealed class IDDuplicationException : Exception
{
    public IDDuplicationException(string message)
        : base(message)
    {
    }

    public IDDuplicationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
