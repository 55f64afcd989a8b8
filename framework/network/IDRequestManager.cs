/*
 * Pairs answers with callers through a map from request id to unsettled task source.
 * RegisterRequest draws an id, stores a source under it and sends; the connection's OnResponse
 * event leads to HandleResponse, which resolves the stored task. An entry leaves the map before
 * its task is settled, so a later answer or cancellation finds nothing left to settle.
 */
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Network;

/// <summary>A request/response manager over a connection that matches responses to requests by id.</summary>
public sealed class IDRequestManager<TId, TRequest, TResponse> : IRequestResponseManager<TRequest, TResponse>
    where TId : notnull
{
    private readonly IRequestIdGenerator<TId> _idGenerator;
    private readonly IRequestResponseConnection<TId, TRequest, TResponse> _connection;
    private readonly OrderedDictionary<TId, TesselTaskCompletionSource<TResponse>> _requestMap = new();

    public IDRequestManager(IRequestResponseConnection<TId, TRequest, TResponse> connection, IRequestIdGenerator<TId> idGenerator)
    {
        _idGenerator = idGenerator ?? throw new ArgumentNullException(nameof(idGenerator));
        _connection = connection ?? throw new ArgumentNullException(nameof(connection));
        _connection.OnResponse += HandleResponse;
    }

    /// <summary>Requests sent and still awaiting their response.</summary>
    public int OpenCount => _requestMap.Count;

    public ITesselTask<TResponse> RegisterRequest(TRequest request, CancellationToken token)
    {
        if (request == null) throw new ArgumentNullException(nameof(request));
        if (token.IsCancellationRequested) return TesselTasksUtilitys.GetCanceledTask<TResponse>();
        var source = new TesselTaskCompletionSource<TResponse>();
        TId id;
        try
        {
            id = _idGenerator.GetId();
            // Stored before the send, so an answer raised while SendRequest is still running finds
            // its entry. Add throws ArgumentException when the id still belongs to an open
            // request.
            _requestMap.Add(id, source);
        }
        catch (ArgumentException e)
        {
            throw new IDDuplicationException("_idGenerator generates same id twice", e);
        }
        try
        {
            _connection.SendRequest(request, id);
            if (token.CanBeCanceled)
            {
                // A token cancelled during the send runs this callback at once, inside Register.
                token.Register(() =>
                {
                    if (IsOpen(id, source))
                    {
                        _requestMap.Remove(id);
                        source.CancelTask();
                    }
                });
            }
        }
        catch (Exception e)
        {
            // A send that failed leaves no entry behind to be answered or cancelled later.
            if (IsOpen(id, source)) _requestMap.Remove(id);
            if (e is ArgumentException) throw new IDDuplicationException("_idGenerator generates same id twice", e);
            throw;
        }
        return source.ResultTask;
    }

    public void CancelAllRequests()
    {
        // Emptied first, so that a request registered by a failure handler is not lost with the rest.
        var open = _requestMap.Values.ToArray();
        _requestMap.Clear();
        // These tasks fail with a RequestCanceledException, whereas a cancelled token goes through
        // CancelTask.
        foreach (var source in open) source.SetError(new RequestCanceledException());
    }

    /// <summary>
    /// Compares the source as well as the id, because an answered id is free again: if id 7 is
    /// answered and then reused, the first request's token must not remove the second request's
    /// entry.
    /// </summary>
    private bool IsOpen(TId id, TesselTaskCompletionSource<TResponse> source) =>
        _requestMap.TryGetValue(id, out var current) && ReferenceEquals(current, source);

    private void HandleResponse(object? sender, IDResponseEventArgs<TId, TResponse> e)
    {
        // An answer whose id is unknown, already answered or cancelled is dropped silently.
        if (e.id == null || !_requestMap.Remove(e.id, out var source)) return;
        source.SetValue(e.data);
    }
}
