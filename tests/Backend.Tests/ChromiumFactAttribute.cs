namespace Backend.Tests;

/// <summary>A test that needs headless Chromium; skipped, saying why, where it is not installed (CI installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (HeadlessChromium.Executable == null)
            Skip = $"Chromium is not installed (set {HeadlessChromium.Variable} or put chromium on the PATH).";
    }
}
