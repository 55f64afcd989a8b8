using System.Collections;
using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>
/// Steps routines on its own time provider, in list order, once per tick. A routine is bound to a
/// target it does not keep alive: once the target is collected or, for an engine object, destroyed,
/// the routine is stopped without another step.
/// </summary>
public class CoroutineManager : ICoroutineManager
{
    // StartProcessorImmediate steps a processor until it completes within the call; one that waits on
    // something only a later frame brings would never complete and would freeze the game instead.
    internal const int MaxImmediateSteps = 1_000_000;

    private readonly LinkedList<Entry> _coroutines = new();
    private readonly HashSet<IEnumerator> _enumerators = new(ReferenceEqualityComparer.Instance);
    private ITimeProvider? _timeProvider;

    public event Action<object, Exception>? OnError;

    public ITimeProvider? TimeProvider
    {
        get => _timeProvider;
        set
        {
            if (_timeProvider != null) _timeProvider.OnUpdate -= Walk;
            _timeProvider = value;
            if (_timeProvider != null) _timeProvider.OnUpdate += Walk;
        }
    }

    /// <summary>
    /// Adds the routine at the end of the list (or at its front) and returns its processor. It is
    /// first stepped by the next walk; a walk in progress steps a routine added at the end.
    /// </summary>
    public virtual EnumeratorCoroutineProcessor StartCoroutine(object target, IEnumerator enumerator, Action<object, Exception>? handlerError = null, bool forcePutFirst = false)
    {
        CheckCommon(target);
        var entry = Track(new Entry(target, enumerator, CreateProcessor(enumerator), handlerError));
        if (forcePutFirst) _coroutines.AddFirst(entry);
        else _coroutines.AddLast(entry);
        return entry.CoroutineProcessor;
    }

    public virtual EnumeratorCoroutineProcessor StartCoroutineBefore(object target, IEnumerator enumerator, ICoroutineProcessor before, Action<object, Exception>? handlerError = null)
    {
        CheckCommon(target);
        var processor = CreateProcessor(enumerator);
        var node = _coroutines.First;
        while (node != null && !ReferenceEquals(node.Value.CoroutineProcessor, before)) node = node.Next;
        if (node == null) throw new ArgumentNullException("beforeNode", "No running routine has the given processor.");
        _coroutines.AddBefore(node, Track(new Entry(target, enumerator, processor, handlerError)));
        return processor;
    }

    /// <summary>A processor for the routine, not added to the list.</summary>
    public virtual EnumeratorCoroutineProcessor CreateProcessor(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        if (_enumerators.Contains(enumerator)) throw new DuplicateEnumeratorException(enumerator);
        return new EnumeratorCoroutineProcessor(_timeProvider!, enumerator);
    }

    /// <summary>
    /// Steps <paramref name="processor"/> within this call until it completes. Only for processors that
    /// finish on their own: one still waiting after a million steps is stopped with an error.
    /// </summary>
    public virtual void StartProcessorImmediate(object target, ICoroutineProcessor processor, Action<object, Exception>? handlerError = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(processor);
        try
        {
            for (var steps = 0; !processor.IsCompleted; steps++)
            {
                if (steps == MaxImmediateSteps)
                    throw new InvalidOperationException($"The processor did not complete within {MaxImmediateSteps} immediate steps; it waits on something only a later frame brings.");
                processor.Update();
            }
        }
        catch (Exception e)
        {
            processor.Stop();
            if (processor is EnumeratorCoroutineProcessor enumerated) enumerated.Exception = e;
            if (handlerError == null) throw;
            handlerError(target, e);
        }
    }

    public virtual void StopAllCoroutinesForTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var entry in _coroutines.ToArray())
        {
            if (ReferenceEquals(entry.Target, target)) entry.CoroutineProcessor.Stop();
        }
    }

    public virtual void StopAllCoroutines()
    {
        foreach (var entry in _coroutines.ToArray()) entry.CoroutineProcessor.Stop();
    }

    /// <summary>Detaches from the provider, forgets the error handlers and stops every routine.</summary>
    public virtual void Dispose()
    {
        TimeProvider = null;
        OnError = null;
        StopAllCoroutines();
    }

    /// <summary>Steps one routine; its error stops it and goes to its handler, else the manager's, else on.</summary>
    protected virtual void UpdateEntry(Entry entry)
    {
        var target = entry.Target;
        var processor = entry.CoroutineProcessor;
        try
        {
            processor.Update();
        }
        catch (Exception e)
        {
            processor.Stop();
            processor.Exception = e;
            var handler = entry.HandlerError ?? OnError;
            if (handler == null) throw;
            handler(target!, e);
        }
    }

    private void CheckCommon(object target)
    {
        if (_timeProvider == null) throw new ArgumentNullException(nameof(_timeProvider), "The coroutine manager has no time provider.");
        ArgumentNullException.ThrowIfNull(target);
    }

    private Entry Track(Entry entry)
    {
        _enumerators.Add(entry.Enumerator);
        return entry;
    }

    /// <summary>One walk over the list, following its links as they are at each step.</summary>
    private void Walk()
    {
        var node = _coroutines.First;
        while (node != null)
        {
            var entry = node.Value;
            var processor = entry.CoroutineProcessor;
            if (!processor.IsCompleted)
            {
                if (entry.IsAlive) UpdateEntry(entry);
                else processor.Stop();
                if (!processor.IsCompleted)
                {
                    node = node.Next;
                    continue;
                }
            }
            var next = node.Next;
            _coroutines.Remove(node);
            _enumerators.Remove(entry.Enumerator);
            node = next;
        }
    }

    public class Entry
    {
        private readonly WeakReference<object> _targetReference;
        private readonly bool _isEngineObject;

        public Entry(object target, IEnumerator enumerator, EnumeratorCoroutineProcessor coroutineProcessor, Action<object, Exception>? handlerError)
        {
            ArgumentNullException.ThrowIfNull(target);
            _targetReference = new WeakReference<object>(target);
            _isEngineObject = target is SceneObject or Behaviour;
            HandlerError = handlerError;
            Enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
            CoroutineProcessor = coroutineProcessor ?? throw new ArgumentNullException(nameof(coroutineProcessor));
        }

        public Action<object, Exception>? HandlerError { get; }

        public IEnumerator Enumerator { get; }

        public EnumeratorCoroutineProcessor CoroutineProcessor { get; }

        /// <summary>Null once the target is gone.</summary>
        public object? Target => _targetReference.TryGetTarget(out var target) ? target : null;

        /// <summary>The target still exists and, for an engine object, is not destroyed.</summary>
        public bool IsAlive
        {
            get
            {
                if (!_targetReference.TryGetTarget(out var target)) return false;
                if (!_isEngineObject) return true;
                // Destroyed from the moment destruction is asked for, as the engine's own routines are.
                return target switch
                {
                    SceneObject o => !o.IsDestroying,
                    Behaviour b => !b.IsDestroying,
                    _ => true,
                };
            }
        }
    }
}
