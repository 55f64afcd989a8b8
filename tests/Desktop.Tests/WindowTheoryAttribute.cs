namespace Desktop.Tests;

/// <summary>A table of tests that open the app's window; skipped, saying why, where no X display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = "Xvfb is not installed and DISPLAY is not set: the window cannot be opened here.";
    }
}
