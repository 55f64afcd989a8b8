using System.Numerics;
using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// Decides, frame by frame, which props are drawn as one merged piece of scenery and when that merge
/// must be made again. A prop is merged when its scene marks it fixed, it is opaque and its kind can
/// be merged; every frame each merged prop is compared with what was baked, so a prop that was moved,
/// rescaled, re-tinted, given another kind, hidden or removed never shows stale: the merge is remade
/// without it and it is drawn on its own until it has kept still for <see cref="SettleFrames"/>
/// frames. New props join at once, or, right after a remake, once that many frames have passed, so a
/// scene that keeps adding scenery does not remake the merge every frame.
/// </summary>
internal sealed class SceneryMerge
{
    public const int SettleFrames = 30;

    private readonly List<PropView> _members = new();
    private readonly List<PropState> _baked = new();
    private readonly Dictionary<PropView, int> _memberIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PropView, Unsettled> _unsettled = new(ReferenceEqualityComparer.Instance);
    private readonly List<PropView> _next = new();
    private readonly List<PropState> _nextStates = new();
    private readonly List<PropView> _joining = new();
    private readonly List<PropView> _forgotten = new();
    private int _frame;
    private int _lastRemake = int.MinValue / 2;

    /// <summary>The merged props, in the order they were baked.</summary>
    public IReadOnlyList<PropView> Members => _members;

    /// <summary>What each member was when it was baked: what the merged meshes show.</summary>
    public IReadOnlyList<PropState> Baked => _baked;

    /// <summary>This frame's props that are drawn one by one, in scene order.</summary>
    public List<PropView> Alone { get; } = new();

    /// <summary>Props that changed (or wait to join), watched until they keep still.</summary>
    public int Watched => _unsettled.Count;

    /// <summary>
    /// Sorts this frame's <paramref name="props"/>; true when the merge changed and its meshes must be
    /// made again from <see cref="Members"/> and <see cref="Baked"/>.
    /// </summary>
    public bool Update(IReadOnlyList<PropView> props, Func<string, bool> mergeable)
    {
        _frame++;
        Alone.Clear();
        _next.Clear();
        _nextStates.Clear();
        _joining.Clear();
        var membersKept = 0;
        for (var i = 0; i < props.Count; i++)
        {
            var p = props[i];
            if (!p.IsActiveAndEnabled) continue;
            var state = PropState.Of(p);
            // Blending depends on draw order, so see-through props keep their own place in it.
            if (!p.Fixed || state.Tint.A < 1 || !mergeable(state.Kind))
            {
                Alone.Add(p);
                continue;
            }
            if (_unsettled.TryGetValue(p, out var waiting))
            {
                if (waiting.State != state) waiting = new Unsettled(state, _frame, _frame);
                else waiting = waiting with { Seen = _frame };
                _unsettled[p] = waiting;
                if (_frame - waiting.Since < SettleFrames) Alone.Add(p);
                else Join(p, state);
                continue;
            }
            if (_memberIndex.TryGetValue(p, out var at))
            {
                if (_baked[at] == state)
                {
                    _next.Add(p);
                    _nextStates.Add(state);
                    membersKept++;
                }
                else
                {
                    _unsettled[p] = new Unsettled(state, _frame, _frame);
                    Alone.Add(p);
                }
                continue;
            }
            Join(p, state);
        }
        ForgetUnseen();

        // A member that is gone or changed can only be taken out by remaking the merge; new ones can wait.
        var due = membersKept < _members.Count || (_joining.Count > 0 && _frame - _lastRemake >= SettleFrames);
        if (!due)
        {
            foreach (var p in _joining)
            {
                Alone.Add(p);
                if (!_unsettled.ContainsKey(p)) _unsettled[p] = new Unsettled(PropState.Of(p), _frame, _frame);
            }
            return false;
        }
        foreach (var p in _joining) _unsettled.Remove(p);
        _members.Clear();
        _members.AddRange(_next);
        _baked.Clear();
        _baked.AddRange(_nextStates);
        _memberIndex.Clear();
        for (var i = 0; i < _members.Count; i++) _memberIndex[_members[i]] = i;
        _lastRemake = _frame;
        return true;
    }

    private void Join(PropView p, PropState state)
    {
        _next.Add(p);
        _nextStates.Add(state);
        _joining.Add(p);
    }

    // Props that left the scene are let go, so the watch list holds no dead scenery.
    private void ForgetUnseen()
    {
        if (_unsettled.Count == 0) return;
        _forgotten.Clear();
        foreach (var (p, w) in _unsettled)
        {
            if (w.Seen != _frame) _forgotten.Add(p);
        }
        foreach (var p in _forgotten) _unsettled.Remove(p);
    }

    private readonly record struct Unsettled(PropState State, int Since, int Seen);
}
