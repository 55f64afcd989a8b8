/*
 * Counts running requests and queues those that arrive while the count equals the maximum.
 * RegisterRequest either starts a request at once and returns the decorated manager's own task, or
 * returns the task of a PendingRequest. ConpleteTask runs when a started request resolves or
 * fails; it frees the slot, starts the oldest waiting request in it and forwards that request's
 * outcome to the waiting task. Both paths start through StartRequest, which keeps the count right
 * when the decorated manager throws.
 */
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Network;

/// <summary>
/// Lets at most a given number of requests run at once on the decorated manager; the rest wait and start
/// oldest first, one each time a running request finishes.
/// </summary>
public sealed class RequestCountLimiter<TRequest, TResponse> : IRequestResponseManager<TRequest, TResponse>
{
    private readonly uint _maxParallelRequests;
    private readonly IRequestResponseManager<TRequest, TResponse> _decoratedConnection;
    private readonly LinkedList<PendingRequest> _pendingRequests = new();
    private int _currentRunningRequests;

    public RequestCountLimiter(uint maxParallelRequests, IRequestResponseManager<TRequest, TResponse> decoratedConnection)
    {
        if (maxParallelRequests == 0) throw new ArgumentOutOfRangeException(nameof(maxParallelRequests), "Must be more then zero");
        _maxParallelRequests = maxParallelRequests;
        _decoratedConnection = decoratedConnection ?? throw new ArgumentNullException(nameof(decoratedConnection));
    }

    public int RunningCount => _currentRunningRequests;

    public int WaitingCount => _pendingRequests.Count;

    public ITesselTask<TResponse> RegisterRequest(TRequest request, CancellationToken token)
    {
        if (request == null) throw new ArgumentNullException(nameof(request));
        if (token.IsCancellationRequested) return TesselTasksUtilitys.GetCanceledTask<TResponse>();
        if (_currentRunningRequests == _maxParallelRequests)
        {
            // Newest at the front, oldest at the back.
            var pending = new PendingRequest(request, token);
            var node = _pendingRequests.AddFirst(pending);
            if (token.CanBeCanceled)
            {
                token.Register(() =>
                {
                    // Once started, cancellation is left to the decorated manager, which received
                    // the same token. node.List is null after CancelAllRequests has cleared the
                    // queue, so the task is not cancelled twice.
                    if (pending.Started || node.List == null) return;
                    _pendingRequests.Remove(node);
                    pending.ResponseSource.CancelTask();
                });
            }
            return pending.ResponseSource.ResultTask;
        }
        var task = StartRequest(request, token);
        task.Done(_ => ConpleteTask());
        task.Fail(_ => ConpleteTask());
        return task;
    }

    public void CancelAllRequests()
    {
        var waiting = _pendingRequests.ToArray();
        // Emptied before the running requests are cancelled; otherwise the slots they free would
        // start waiting requests in the middle of the cancellation.
        _pendingRequests.Clear();
        foreach (var pending in waiting) pending.ResponseSource.CancelTask();
        _decoratedConnection.CancelAllRequests();
    }

    private ITesselTask<TResponse> StartRequest(TRequest request, CancellationToken token)
    {
        _currentRunningRequests++;
        try
        {
            return _decoratedConnection.RegisterRequest(request, token);
        }
        catch
        {
            // A request that never started holds no slot.
            _currentRunningRequests--;
            throw;
        }
    }

    private void ConpleteTask()
    {
        // Read before the decrement, because only a full limiter hands its slot on. With a maximum
        // of 2, two running and A then B waiting, a finish lowers the count to 1, takes A from the
        // back, and StartRequest raises it to 2 again.
        var wasFull = _currentRunningRequests == _maxParallelRequests;
        _currentRunningRequests--;
        if (!wasFull || _pendingRequests.Last is not { } oldest) return;
        var pending = oldest.Value;
        pending.Started = true;
        _pendingRequests.RemoveLast();
        ITesselTask<TResponse> task;
        try
        {
            task = StartRequest(pending.Request, pending.Token);
        }
        catch (Exception e)
        {
            // RegisterRequest returned to its caller long ago, so the refusal reaches the caller
            // through the task.
            pending.ResponseSource.SetError(e);
            ConpleteTaskAfterRefusedStart();
            return;
        }
        // The slot frees even when a caller's handler throws out of the forwarding.
        task.Done(response =>
        {
            try
            {
                pending.ResponseSource.SetValue(response);
            }
            finally
            {
                ConpleteTask();
            }
        });
        task.Fail(error =>
        {
            try
            {
                pending.ResponseSource.SetError(error);
            }
            finally
            {
                ConpleteTask();
            }
        });
    }

    // The refused request freed its slot in StartRequest; give the slot to the next one waiting.
    private void ConpleteTaskAfterRefusedStart()
    {
        // ConpleteTask starts a waiting request only if it finds the count at the maximum. With a
        // maximum of 2 the refusal left 1; raising it to 2 passes that check, and ConpleteTask
        // lowers it again. Further refusals repeat this until a start succeeds or the queue is
        // empty.
        _currentRunningRequests++;
        ConpleteTask();
    }

    private sealed class PendingRequest
    {
        public PendingRequest(TRequest request, CancellationToken token)
        {
            Request = request;
            Token = token;
        }

        public bool Started { get; set; }

        public TRequest Request { get; }

        public CancellationToken Token { get; }

        public TesselTaskCompletionSource<TResponse> ResponseSource { get; } = new();
    }
}
