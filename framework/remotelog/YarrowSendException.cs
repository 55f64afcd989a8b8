/*
 * Gives send errors a type to catch apart from other YarrowException errors.
 */
namespace Norrow.Wendry.Yarrow;

public sealed class YarrowSendException : YarrowException
{
    public YarrowSendException(string message)
        : base(message)
    {
    }
}
