namespace Norrow.Wendry.Network;

/// <summary>A connection that matches responses to requests by an id carried with each message.</summary>
public interface IRequestResponseConnection<TId, TSendData, TResiveData>
{
    event EventHandler<IDResponseEventArgs<TId, TResiveData>> OnResponse;

    event EventHandler<IDResponseEventArgs<TId, TResiveData>> OnRequest;

    void SendRequest(TSendData data, TId requestId);

    void SendResponse(TSendData data, TId responseId);
}
