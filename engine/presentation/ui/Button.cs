namespace Engine;

/// <summary>
/// A pressable UI element. The pointer router presses it on a down over it and clicks it on an up
/// over it; <see cref="Tap"/> clicks it from code (the physical keyboard) through the same checks,
/// with the pressed look shown briefly. The renderer reads <see cref="CurrentScale"/> (applied to
/// the button and everything under it, about its rectangle's centre) and <see cref="CurrentTint"/>
/// (multiplied into the graphic on the button's own object).
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>How long the pressed look shows after a tap from code.</summary>
    public const float TapFlashSeconds = 0.12f;

    private const float PressAnimSeconds = 0.07f;

    private readonly List<Action> _listeners = new();
    private float _flash;

    public bool Tappable { get; set; } = true;

    /// <summary>The effect a click plays; none for keys that make sounds of their own.</summary>
    public string? ClickSound { get; set; }

    public ButtonLook Look { get; set; } = ButtonLook.ScaleAndTint;

    /// <summary>
    /// For a button that holds a value (a slider, a choice): what the left (-1) and right (+1) arrows
    /// do while it has the keyboard's focus; null for a plain button, for which they move the focus.
    /// </summary>
    public Action<int>? Adjust { get; set; }

    /// <summary>Whether the keyboard's focus ring stops here; off for buttons the keyboard already presses (the typing keys).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>A character that presses the button while the focus ring could reach it (shown on the button by its screen).</summary>
    public char? Shortcut { get; set; }

    public float PressedScale { get; set; } = 0.92f;

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    /// <summary>Tint while <see cref="Tappable"/> is off.</summary>
    public Color DisabledTint { get; set; } = new(0.72f, 0.72f, 0.72f);

    /// <summary>True while a pointer that went down on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>0 released .. 1 fully pressed; eases towards the pressed state in unscaled time.</summary>
    public float PressAmount { get; private set; }

    public int ListenerCount => _listeners.Count;

    public RectTransform RectTransform => Owner.RequireComponent<RectTransform>();

    public float CurrentScale => (Look & ButtonLook.Scale) != 0 ? 1f + (PressedScale - 1f) * PressAmount : 1f;

    public Color CurrentTint
    {
        get
        {
            var baseTint = Tappable ? Color.White : DisabledTint;
            if ((Look & ButtonLook.Tint) == 0) return baseTint;
            var t = Color.Lerp(Color.White, PressedTint, PressAmount);
            return new Color(baseTint.R * t.R, baseTint.G * t.G, baseTint.B * t.B, baseTint.A * t.A);
        }
    }

    /// <summary>Whether a press would count now: tappable, active, visible and in no group that forbids it.</summary>
    public bool IsTappableInHierarchy =>
        Tappable && IsActiveAndEnabled && CanvasGroup.EffectiveTappable(Owner) && CanvasGroup.EffectiveAlpha(Owner) > 0f;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveClickListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllClickListeners() => _listeners.Clear();

    /// <summary>Clicks from code when the button could be pressed now; false (and nothing happens) otherwise.</summary>
    public bool Tap()
    {
        if (!IsTappableInHierarchy) return false;
        _flash = TapFlashSeconds;
        Click();
        return true;
    }

    /// <summary>Where the pointer clicked the button (screen pixels) while its listeners run; null for a tap from code.</summary>
    public System.Numerics.Vector2? ClickPoint { get; private set; }

    internal void Click(System.Numerics.Vector2? at = null)
    {
        ClickPoint = at;
        try
        {
            RunListeners();
        }
        finally
        {
            ClickPoint = null;
        }
    }

    private void RunListeners()
    {
        if (ClickSound != null) World.Audio.PlayEffect(ClickSound);
        // A listener may remove listeners or hide the screen: walk a copy, a pooled one, as every typed
        // letter taps a key.
        using var listeners = new Snapshot<Action>(_listeners);
        foreach (var listener in listeners.Items)
        {
            try { listener(); }
            catch (Exception e) { World.ReportError(e); }
        }
    }

    internal void AnimatePress(float unscaledDt)
    {
        if (_flash > 0) _flash = Math.Max(0, _flash - unscaledDt);
        var target = IsPressed || _flash > 0 ? 1f : 0f;
        var step = unscaledDt / PressAnimSeconds;
        PressAmount = target > PressAmount ? Math.Min(target, PressAmount + step) : Math.Max(target, PressAmount - step);
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
        World.PresentationRegistry.Buttons.Add(this);
    }

    protected internal override void OnDestroyed()
    {
        World.PresentationRegistry.Buttons.Remove(this);
        IsPressed = false;
    }
}
