using System.Collections;

namespace Engine;

/// <summary>
/// A routine the engine steps once per frame. Yield null for the next frame, a <see cref="WaitObject"/>
/// to wait while it keeps waiting, an <see cref="EngineOperation"/> to wait until done, a
/// <see cref="SecondsWait"/> for scaled seconds, another enumerator or <see cref="Routine"/> to wait
/// for it to finish. An exception ends the routine and is logged through the world's error sink.
/// </summary>
public sealed class Routine : WaitObject
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private double _waitUntil;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        StartFrame = owner.World.Clock.FrameCount;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    internal long StartFrame { get; }

    public bool IsFinished { get; private set; }

    public override bool KeepWaiting => !IsFinished;

    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        _stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Advances until the routine yields something to wait for. Returns false once finished.</summary>
    internal bool Step(World world)
    {
        if (IsFinished) return false;
        if (!Owner.IsActiveAndEnabled && (Owner.IsDestroying || !Owner.Owner.ActiveInHierarchy))
        {
            // Routines stop with their component or when its object is switched off.
            Stop();
            return false;
        }
        if (!Owner.IsActiveAndEnabled) return true;
        if (StillWaiting(world)) return true;
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                world.ReportError(e);
                return false;
            }
            if (IsFinished) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case SecondsWait s:
                    _waitingOn = s;
                    _waitUntil = world.Clock.Time + s.Seconds;
                    return true;
                case WaitObject or EngineOperation:
                    _waitingOn = y;
                    if (StillWaiting(world)) return true;
                    _waitingOn = null;
                    continue;
                default:
                    // Anything else waits one frame, so a routine yielding plain values cannot spin.
                    return true;
            }
        }
        Stop();
        return false;
    }

    private bool StillWaiting(World world) => _waitingOn switch
    {
        null => false,
        SecondsWait => world.Clock.Time < _waitUntil,
        WaitObject w => w.KeepWaiting,
        EngineOperation op => !op.IsDone,
        _ => false,
    };
}
