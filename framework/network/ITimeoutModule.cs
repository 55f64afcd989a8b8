namespace Norrow.Wendry.Network;

public interface ITimeoutModule
{
    event EventHandler OnTimeout;

    /// <summary>Milliseconds without activity after which the time-out is reached.</summary>
    uint Timeout { get; set; }

    bool TimeoutReached { get; }

    bool Active { get; }

    void Start();

    void Stop();

    void Reset();
}
