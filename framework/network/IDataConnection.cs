/*
 * Joins both directions in one contract; their inherited OnError is one event.
 */
namespace Norrow.Wendry.Network;

public interface IDataConnection<TSendData, TResiveData> : IDataSender<TSendData>, IDataReceiver<TResiveData>
{
}
