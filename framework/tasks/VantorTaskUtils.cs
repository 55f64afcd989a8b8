using Engine;

namespace Norrow.Wendry.TesselTasks;

/// <summary>Waits for the engine's tweens.</summary>
public static class VantorTaskUtils
{
    /// <summary>
    /// Resolves at the first frame check that finds the tween completed or killed; rejects with a
    /// task-cancelled error if the token is cancelled first. Call it on the main thread.
    /// </summary>
    public static ITesselTask WaitCompleteAsync(Tween tween, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return WaitWhileRunning(tween, token);
    }

    private static async ITesselTask WaitWhileRunning(Tween tween, CancellationToken token) =>
        await TesselTasksUtilitys.WaitWhile(() => tween.IsAlive && !tween.IsComplete, token);
}
