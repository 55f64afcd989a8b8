namespace Norrow.Wendry.Network;

public interface IRequestIdGenerator<TId>
{
    /// <summary>A new id on every call.</summary>
    TId GetId();
}
