using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Network;

/// <summary>The network layer's request/response contract.</summary>
public interface IRequestResponseManager<TRequest, TResponse>
{
    /// <summary>Starts the exchange; the task resolves with the response or is rejected.</summary>
    ITesselTask<TResponse> RegisterRequest(TRequest request, CancellationToken token);

    /// <summary>Cancels every exchange that has not completed.</summary>
    void CancelAllRequests();
}
