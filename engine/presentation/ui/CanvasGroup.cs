namespace Engine;

/// <summary>
/// Fades and gates a whole UI subtree. Nested groups multiply their alpha and AND their flags: a
/// button is tappable only when every group above it is tappable, and the pointer passes through a
/// subtree when any group above it does not block input.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons inside may be pressed.</summary>
    public bool Tappable { get; set; } = true;

    /// <summary>Whether elements inside catch the pointer at all; false lets it fall through to what lies below.</summary>
    public bool BlocksInput { get; set; } = true;

    // These are asked for every drawn element and every hit test, so they walk the parents and
    // their components by index: no iterator or enumerator is made.

    /// <summary>The product of the alphas of every enabled group on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        var alpha = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (IsLiveGroup(components[i]) is { } g) alpha *= g._alpha;
            }
        }
        return alpha;
    }

    public static bool EffectiveTappable(SceneObject o) => AllGroupsAbove(o, static g => g.Tappable);

    public static bool EffectiveBlocksInput(SceneObject o) => AllGroupsAbove(o, static g => g.BlocksInput);

    private static bool AllGroupsAbove(SceneObject o, Func<CanvasGroup, bool> flag)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (IsLiveGroup(components[i]) is { } g && !flag(g)) return false;
            }
        }
        return true;
    }

    private static CanvasGroup? IsLiveGroup(Behaviour c) => c is CanvasGroup { Enabled: true, IsDestroying: false } g ? g : null;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }
}
