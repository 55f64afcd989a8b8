namespace Engine;

/// <summary>A drawn UI element (image or label) on a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Behaviour, ITintable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer; a caught press goes to the nearest button on it or above it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Owner.RequireComponent<RectTransform>();

    /// <summary>The colour to draw with: own colour, times the groups' alpha, times a button's tint when pressed.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var button = GetComponent<Button>();
            if (button != null)
            {
                var tint = button.CurrentTint;
                c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            }
            return c.WithAlpha(c.A * CanvasGroup.EffectiveAlpha(Owner));
        }
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }
}
