/*
 * Writes one "label.callback" entry per lifecycle callback, so tests can compare the order of
 * calls, and OnUpdateDo lets a test act from inside an update.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A component that writes its callbacks into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// A probe starts with a list of its own; to share one, set it before the component is added.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action<Probe>? OnUpdateDo { get; set; }

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnStart() => Journal.Add($"{Label}.start");
    protected internal override void OnUpdate()
    {
        // Written before the hook runs, so the entry is there even if the hook throws.
        Journal.Add($"{Label}.update");
        OnUpdateDo?.Invoke(this);
    }
    protected internal override void OnLateUpdate() => Journal.Add($"{Label}.late");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroyed");
}
