/*
 * Adds pausing and resuming to a processor that is stepped by Update.
 */
namespace Norrow.Wendry.Coroutines;

public interface ICoroutineProcessorPausable : ICoroutineProcessor
{
    void Pause();

    void Resume();
}
