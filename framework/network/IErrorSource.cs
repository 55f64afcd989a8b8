/*
 * Base contract by which data senders and receivers report exceptions.
 */
namespace Norrow.Wendry.Network;

public interface IErrorSource
{
    event EventHandler<ErrorSourceEventArgs> OnError;
}
