namespace Norrow.Wendry.Yarrow;

/// <summary>The service answered neither "success" nor "error".</summary>
public sealed class UnexpectedServerStatusException : YarrowException
{
    public UnexpectedServerStatusException(string status)
        : base("Got unexpected status from server: " + status)
    {
    }
}
