namespace Engine;

/// <summary>
/// Lays a canvas out at a reference resolution and scales it to the screen. The match weight blends
/// between fitting the width (0) and fitting the height (1); the blend is done on the logarithm of
/// the two ratios so that a weight of 0.5 treats growing and shrinking alike.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private System.Numerics.Vector2 _reference = new(1080, 1920);
    private float _match;

    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            _reference = value;
        }
    }

    /// <summary>
    /// 0 matches the width, 1 the height; values outside are clamped. With <see cref="Expand"/> it
    /// reads as the weight in use on the current screen.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => Expand ? ExpandMatch(World.Screen.Width, World.Screen.Height) : _match;
        set => _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Keeps the whole reference resolution on any screen: the width is matched on screens narrower
    /// than the reference's shape, the height on wider ones, so nothing laid out inside it is cut off
    /// and the canvas only ever grows along the spare side.
    /// </summary>
    public bool Expand { get; set; }

    private float ExpandMatch(int screenWidth, int screenHeight) =>
        (float)Math.Max(1, screenWidth) / Math.Max(1, screenHeight) > _reference.X / _reference.Y ? 1f : 0f;

    /// <summary>Screen pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var logW = MathF.Log(w / _reference.X);
        var logH = MathF.Log(h / _reference.Y);
        var match = Expand ? ExpandMatch(w, h) : _match;
        return MathF.Exp(logW + (logH - logW) * match);
    }

    /// <summary>The canvas size in canvas units on a screen of the given size.</summary>
    public System.Numerics.Vector2 CanvasSizeFor(int screenWidth, int screenHeight)
    {
        var f = ScaleFactorFor(screenWidth, screenHeight);
        return new System.Numerics.Vector2(Math.Max(1, screenWidth) / f, Math.Max(1, screenHeight) / f);
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<Canvas>() == null) AddComponent<Canvas>();
    }
}
