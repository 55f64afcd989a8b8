using System.Collections;
using Engine;

namespace Norrow.Wendry.Coroutines;

/// <summary>
/// Steps a routine: each <see cref="Update"/> advances it until it yields something to wait for, and
/// a wait that finishes lets the routine go on within the same tick.
/// </summary>
public class EnumeratorCoroutineProcessor : ICoroutineProcessorPausable
{
    private readonly ITimeProvider _timeProvider;
    private readonly IEnumerator _enumerator;
    private ICoroutineProcessor? _innerCoroutineProcessor;
    private CoroutineState _state = CoroutineState.NotStarted;

    public EnumeratorCoroutineProcessor(ITimeProvider timeProvider, IEnumerator enumerator)
    {
        _timeProvider = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
        _enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
    }

    /// <summary>The error that stopped the routine, set by the manager.</summary>
    public Exception? Exception { get; internal set; }

    public CoroutineState State
    {
        get => _state;
        private set
        {
            if (_state == value) return;
            _state = value;
            OnStateChange?.Invoke(value);
            // A state handler may have moved the state on again; announce the end only if it stands.
            if (IsFinal(_state)) OnComplete?.Invoke(this);
        }
    }

    public bool IsCompleted => IsFinal(_state);

    public event Action<ICoroutineProcessor>? OnComplete;

    public event Action<CoroutineState>? OnStateChange;

    public void Pause() => ChangeFromOutside(CoroutineState.Paused);

    public void Resume() => ChangeFromOutside(CoroutineState.InProgress);

    /// <summary>Stops the routine, from any state; the wait in progress is left as it is.</summary>
    public void Stop() => State = CoroutineState.Stopped;

    public void Update()
    {
        var finishedWaits = 0;
        while (true)
        {
            switch (_state)
            {
                case CoroutineState.NotStarted:
                    _state = CoroutineState.InProgress; // the first step raises no state event
                    break;
                case CoroutineState.InProgress:
                    break;
                default:
                    return;
            }

            if (_innerCoroutineProcessor == null)
            {
                if (!_enumerator.MoveNext())
                {
                    State = CoroutineState.Completed;
                    return;
                }
                _innerCoroutineProcessor = WaitFor(_enumerator.Current, finishedWaits);
                if (_innerCoroutineProcessor == null) return;
            }

            _innerCoroutineProcessor.Update();
            if (!_innerCoroutineProcessor.IsCompleted) return;
            _innerCoroutineProcessor = null;
            finishedWaits++;
        }
    }

    private static bool IsFinal(CoroutineState state) => state is CoroutineState.Stopped or CoroutineState.Completed;

    private void ChangeFromOutside(CoroutineState to)
    {
        if (IsFinal(_state)) throw new CoroutineWrongStateException(_state, to);
        State = to;
    }

    /// <summary>The wait for a yielded value; null when the routine simply goes on at the next tick.</summary>
    private ICoroutineProcessor? WaitFor(object? yielded, int finishedWaits) => yielded switch
    {
        // A wait that follows one finished in this tick is stepped at once, which takes this tick's
        // time off it a second time; the added tick time makes up for that.
        CoroutineSystemWaitForSeconds seconds => new WaitForSecondsCoroutineProcessor(
            _timeProvider, seconds.Seconds + (finishedWaits > 0 ? _timeProvider.deltaTime : 0)),
        WaitObject waitObject => new EngineCustomYieldCoroutineProcessor(waitObject),
        IEnumerator nested => new EnumeratorCoroutineProcessor(_timeProvider, nested),
        EngineOperation operation => new AsyncOperationProcessor(operation),
        SecondsWait engineSeconds => throw new EngineYieldInstructionNotSupportedException(engineSeconds, typeof(CoroutineSystemWaitForSeconds)),
        EngineInstruction instruction => throw new EngineYieldInstructionNotSupportedException(instruction),
        ICoroutineProcessor => throw new UsingCoroutineProcessorInYieldingException(),
        _ => null,
    };
}
