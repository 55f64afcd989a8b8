namespace Morlisk.Desktop;

/// <summary>The size the window opens at: portrait, as large as the designed size, but never taller than most of the screen.</summary>
public static class WindowFit
{
    public const int DesignedWidth = 540;
    public const int DesignedHeight = 960;

    /// <summary>Share of the screen's height (and width) the window may take, leaving room for bars and title.</summary>
    public const float ScreenShare = 0.9f;

    /// <summary>
    /// The designed 540 by 960 where it fits within <see cref="ScreenShare"/> of the screen, else the
    /// largest window of that shape that does; an unknown screen (0) gets the designed size.
    /// </summary>
    public static (int Width, int Height) For(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (DesignedWidth, DesignedHeight);
        var scale = MathF.Min(1f, MathF.Min(screenHeight * ScreenShare / DesignedHeight, screenWidth * ScreenShare / DesignedWidth));
        var w = Math.Max(AppOptions.MinWindowSide, (int)MathF.Floor(DesignedWidth * scale));
        var h = Math.Max(AppOptions.MinWindowSide, (int)MathF.Floor(DesignedHeight * scale));
        return (w, h);
    }
}
