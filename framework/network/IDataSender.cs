/*
 * Takes outgoing data through Send and announces it through OnDataSent.
 */
namespace Norrow.Wendry.Network;

public interface IDataSender<TData> : IErrorSource
{
    event EventHandler<TransmitDataEventArgs<TData>> OnDataSent;

    void Send(TData data);
}
