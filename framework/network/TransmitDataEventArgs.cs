/*
 * Carries one typed value to event handlers, set only at construction.
 */
namespace Norrow.Wendry.Network;

public sealed class TransmitDataEventArgs<T> : EventArgs
{
    public TransmitDataEventArgs(T data) => Data = data;

    public T Data { get; }
}
