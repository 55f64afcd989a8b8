namespace Norrow.Wendry.TesselTasks;

/// <summary>What the shared continuation steps need from the plain and the typed continuation.</summary>
internal interface IContinuation
{
    ContinuationTaskState State { get; set; }

    bool FromCatch { get; }

    TesselTaskStatus Status { get; }

    /// <summary>Runs the callback and returns the second task (null when the callback gave none).</summary>
    ITesselTask? RunCallback();

    /// <summary>Resolves through the base resolution, not the refusing override.</summary>
    void CompleteResolved();

    void CompleteRejected(Exception error);
}
