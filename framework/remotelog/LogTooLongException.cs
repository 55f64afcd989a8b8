/*
 * Raised by YarrowHttpBackend when a body is over the limit and may not be cut.
 */
namespace Norrow.Wendry.Yarrow;

public sealed class LogTooLongException : YarrowException
{
    public LogTooLongException(string message)
        : base(message)
    {
    }
}
