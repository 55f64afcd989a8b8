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

    /// <summary>The product of the alphas of every enabled group on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        var alpha = 1f;
        foreach (var g in GroupsAbove(o)) alpha *= g._alpha;
        return alpha;
    }

    public static bool EffectiveTappable(SceneObject o)
    {
        foreach (var g in GroupsAbove(o))
        {
            if (!g.Tappable) return false;
        }
        return true;
    }

    public static bool EffectiveBlocksInput(SceneObject o)
    {
        foreach (var g in GroupsAbove(o))
        {
            if (!g.BlocksInput) return false;
        }
        return true;
    }

    private static IEnumerable<CanvasGroup> GroupsAbove(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.Owner.GetComponents<CanvasGroup>())
            {
                if (g.Enabled) yield return g;
            }
        }
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }
}
