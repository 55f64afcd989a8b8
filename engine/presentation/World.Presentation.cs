namespace Engine;

// Presentation systems of a world: input routing first in the frame, then after the per-frame
// callbacks the tweens, animators, clip players and particles, in that order, so a trigger or a
// burst asked for in an update acts in the same frame.
public sealed partial class World
{
    public PointerInput Pointer { get; private set; } = null!;

    public KeyboardInput Keys { get; private set; } = null!;

    /// <summary>The keyboard's way through the screen UI.</summary>
    public FocusRing Focus { get; private set; } = null!;

    public TweenRunner Tweens { get; private set; } = null!;

    /// <summary>Widths of drawn text, for layouts that must fit text in pixels.</summary>
    public TextMetrics TextMetrics { get; } = new();

    internal PresentationRegistry PresentationRegistry { get; private set; } = null!;

    /// <summary>
    /// How much larger screen text is drawn than its labels say (1 as laid out). A label keeps to its
    /// box: where the larger text does not fit, it shrinks back, never below its own size.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// For players who are sensitive to movement: punches and shakes stay still and eases that
    /// overshoot or bounce settle without it. Fades, slides and walks go on as they are.
    /// </summary>
    public bool ReduceMotion { get; set; }

    /// <summary>The face screen and plate text is written in: "" for the usual one, or a face by name ("dyslexic").</summary>
    public string TextFace { get; set; } = "";

    /// <summary>Whether the host can write in a named face; text asked in a face it lacks stays in the usual one.</summary>
    public Func<string, bool> HasFace { get; set; } = static _ => false;

    partial void InitPresentation()
    {
        Pointer = new PointerInput();
        Keys = new KeyboardInput();
        Focus = new FocusRing();
        Tweens = new TweenRunner(this);
        PresentationRegistry = new PresentationRegistry();
        AddSystem(FrameStage.Input, w => w.Keys.Route(w));
        AddSystem(FrameStage.Input, w => w.Pointer.Route(w));
        AddSystem(FrameStage.Input, w => w.Focus.Step(w));
        AddSystem(FrameStage.Tweens, w => w.Tweens.Step());
        AddSystem(FrameStage.Tweens, w => w.StepPresentation());
    }

    private void StepPresentation()
    {
        var dt = Clock.DeltaTime;
        var unscaled = Clock.UnscaledDeltaTime;
        var registry = PresentationRegistry;
        using (var animators = new Snapshot<Animator>(registry.Animators))
        {
            foreach (var a in animators.Items)
            {
                if (Live(a)) try { a.Step(dt); } catch (Exception e) { ReportError(e); }
            }
        }
        using (var clips = new Snapshot<ClipPlayer>(registry.ClipPlayers))
        {
            foreach (var c in clips.Items)
            {
                if (Live(c)) try { c.Step(dt); } catch (Exception e) { ReportError(e); }
            }
        }
        using (var systems = new Snapshot<ParticleSystem>(registry.ParticleSystems))
        {
            foreach (var p in systems.Items)
            {
                if (Live(p)) try { p.Step(dt, unscaled); } catch (Exception e) { ReportError(e); }
            }
        }
        using var buttons = new Snapshot<Button>(registry.Buttons);
        foreach (var b in buttons.Items)
        {
            if (Live(b)) try { b.AnimatePress(unscaled); } catch (Exception e) { ReportError(e); }
        }
    }

    private static bool Live(Behaviour component) => component.IsActiveAndEnabled;
}
