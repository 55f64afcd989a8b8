namespace Desktop.Tests;

/// <summary>A test that opens the app's window; skipped, saying why, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available) Skip = "Xvfb is not installed and DISPLAY is not set: the window cannot be opened here.";
    }
}
