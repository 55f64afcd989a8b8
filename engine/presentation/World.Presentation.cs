namespace Engine;

// Presentation systems of a world: input routing first in the frame, then after the per-frame
// callbacks the tweens, animators, clip players and particles, in that order, so a trigger or a
// burst asked for in an update acts in the same frame.
public sealed partial class World
{
    public PointerInput Pointer { get; private set; } = null!;

    public KeyboardInput Keys { get; private set; } = null!;

    public TweenRunner Tweens { get; private set; } = null!;

    internal PresentationRegistry PresentationRegistry { get; private set; } = null!;

    partial void InitPresentation()
    {
        Pointer = new PointerInput();
        Keys = new KeyboardInput();
        Tweens = new TweenRunner(this);
        PresentationRegistry = new PresentationRegistry();
        AddSystem(FrameStage.Input, w => w.Keys.Route(w));
        AddSystem(FrameStage.Input, w => w.Pointer.Route(w));
        AddSystem(FrameStage.Tweens, w => w.Tweens.Step());
        AddSystem(FrameStage.Tweens, w => w.StepPresentation());
    }

    private void StepPresentation()
    {
        var dt = Clock.DeltaTime;
        var unscaled = Clock.UnscaledDeltaTime;
        var registry = PresentationRegistry;
        foreach (var a in registry.Animators.ToArray()) Guard(a, x => x.Step(dt));
        foreach (var c in registry.ClipPlayers.ToArray()) Guard(c, x => x.Step(dt));
        foreach (var p in registry.ParticleSystems.ToArray()) Guard(p, x => x.Step(dt, unscaled));
        foreach (var b in registry.Buttons.ToArray()) Guard(b, x => x.AnimatePress(unscaled));
    }

    private void Guard<T>(T component, Action<T> step) where T : Behaviour
    {
        if (!component.IsActiveAndEnabled) return;
        try { step(component); }
        catch (Exception e) { ReportError(e); }
    }
}
