/*
 * Starts and stops enumerator routines on behalf of a target object, with an ITimeProvider as
 * their clock; a routine's errors reach the handler given at its start, or OnError when it has
 * none.
 */
using System.Collections;

namespace Norrow.Wendry.Coroutines;

public interface ICoroutineManager : IDisposable
{
    ITimeProvider? TimeProvider { get; set; }

    /// <summary>Errors of routines that have no handler of their own, with the routine's target.</summary>
    event Action<object, Exception> OnError;

    EnumeratorCoroutineProcessor StartCoroutine(object target, IEnumerator enumerator, Action<object, Exception>? handlerError = null, bool forcePutFirst = false);

    /// <summary>
    /// The before processor sets this routine's place in the order, where StartCoroutine's
    /// forcePutFirst can only ask for the front.
    /// </summary>
    EnumeratorCoroutineProcessor StartCoroutineBefore(object target, IEnumerator enumerator, ICoroutineProcessor before, Action<object, Exception>? handlerError = null);

    EnumeratorCoroutineProcessor CreateProcessor(IEnumerator enumerator);

    void StartProcessorImmediate(object target, ICoroutineProcessor processor, Action<object, Exception>? handlerError = null);

    void StopAllCoroutinesForTarget(object target);

    void StopAllCoroutines();
}
