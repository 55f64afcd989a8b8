/*
 * Lets await bind to either task interface; a null task throws ArgumentNullException before
 * anything suspends.
 */
namespace Norrow.Wendry.TesselTasks;

/// <summary>Makes tasks awaitable.</summary>
public static class TesselTaskAwaiterExtenstions
{
    public static TesselTaskAwaiter GetAwaiter(this ITesselTask task) => new(task);

    public static TesselTaskAwaiter<T> GetAwaiter<T>(this ITesselTask<T> task) => new(task);
}
