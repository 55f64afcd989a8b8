namespace Engine;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>The window or screen the world is shown on, in pixels. The host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>The part of the screen not covered by notches or system bars; origin bottom left.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    public float Dpi { get; set; } = 96f;

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Raised after the size changed, with the new size.</summary>
    public event Action<int, int>? Resized;

    /// <summary>Sets the size; the safe area follows when it covered the whole old screen.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        var wholeScreen = SafeArea == new Rect(0, 0, Width, Height);
        Width = width;
        Height = height;
        if (wholeScreen) SafeArea = new Rect(0, 0, width, height);
        Resized?.Invoke(width, height);
    }
}
