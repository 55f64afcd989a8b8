namespace Norrow.Wendry.Coroutines;

public enum CoroutineState
{
    NotStarted = 0,
    InProgress = 1,
    Paused = 2,

    /// <summary>Ended from outside or by an error; final.</summary>
    Stopped = 3,

    /// <summary>Ran to its end.</summary>
    Completed = 4,
}
