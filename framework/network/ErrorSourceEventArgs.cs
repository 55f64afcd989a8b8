/*
 * Carries an exception to the handlers of IErrorSource.OnError.
 */
namespace Norrow.Wendry.Network;

public sealed class ErrorSourceEventArgs : EventArgs
{
    public ErrorSourceEventArgs(Exception exception) => Exception = exception;

    public Exception Exception { get; }
}
