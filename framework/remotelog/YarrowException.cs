namespace Norrow.Wendry.Yarrow;

/// <summary>Base of the remote log client's errors.</summary>
public abstract class YarrowException : Exception
{
    protected YarrowException(string message)
        : base(message)
    {
    }

    protected YarrowException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
