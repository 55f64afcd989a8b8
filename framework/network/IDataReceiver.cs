/*
 * Hands incoming data to subscribers by event, with errors raised separately.
 */
namespace Norrow.Wendry.Network;

public interface IDataReceiver<TData> : IErrorSource
{
    event EventHandler<TransmitDataEventArgs<TData>> OnDataReceived;
}
