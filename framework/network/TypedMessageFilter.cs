namespace Norrow.Wendry.Network;

/// <summary>Narrows a message stream: sends the narrower kind, and passes on only received messages of the narrower kind.</summary>
public sealed class TypedMessageFilter<TMassage, TFilter, TReciveMessage, TReciveFilter> : IDataConnection<TFilter, TReciveFilter>
    where TFilter : TMassage
    where TReciveFilter : TReciveMessage
{
    private readonly IDataConnection<TMassage, TReciveMessage> _baseConnection;

    public TypedMessageFilter(IDataConnection<TMassage, TReciveMessage> baseConnection)
    {
        _baseConnection = baseConnection ?? throw new ArgumentNullException(nameof(baseConnection));
        _baseConnection.OnDataReceived += BaseDataReceived;
        _baseConnection.OnError += BaseError;
    }

    // Each starts with a no-op so that raising never finds it empty.
    public event EventHandler<ErrorSourceEventArgs> OnError = delegate { };

    public event EventHandler<TransmitDataEventArgs<TFilter>> OnDataSent = delegate { };

    public event EventHandler<TransmitDataEventArgs<TReciveFilter>> OnDataReceived = delegate { };

    public void Send(TFilter data)
    {
        if (data == null) throw new ArgumentNullException(nameof(data));
        _baseConnection.Send(data);
        OnDataSent(this, new TransmitDataEventArgs<TFilter>(data));
    }

    private void BaseDataReceived(object? sender, TransmitDataEventArgs<TReciveMessage> e)
    {
        if (e.Data is TReciveFilter narrowed) OnDataReceived(this, new TransmitDataEventArgs<TReciveFilter>(narrowed));
    }

    private void BaseError(object? sender, ErrorSourceEventArgs e) => OnError(this, e);
}
