namespace Engine;

/// <summary>A sprite (or a plain colour when there is none) drawn over a rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the sprite inside the rectangle keeping its aspect (simple images only).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// For sliced images: canvas units per sprite border pixel, so one sprite serves small and large
    /// widgets (a smaller value gives thinner edges and tighter corners).
    /// </summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>The part of <paramref name="rect"/> the sprite covers: all of it, or the fitted middle when the aspect is kept.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite == null || Type != ImageType.Simple || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = (float)Sprite.Width / Sprite.Height;
        var w = rect.Width;
        var h = w / aspect;
        if (h > rect.Height)
        {
            h = rect.Height;
            w = h * aspect;
        }
        return new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}
