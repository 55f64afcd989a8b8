using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The image and text-recognition tools the window tests read screenshots with (ImageMagick, tesseract).</summary>
internal static class Ocr
{
    /// <summary>Runs a tool to its end (at most 30 seconds); its standard output.</summary>
    public static string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }

    /// <summary>
    /// A name plate of a screenshot read as one line of <paramref name="letters"/>: its inside (the frame
    /// left out), grey, dark letters on light, enlarged; written to <paramref name="crop"/> on the way.
    /// </summary>
    public static string ReadPlate(string png, float x, float y, float width, float height, string crop, string letters, string language = "eng")
    {
        var (cx, cy, cw, ch) = ((int)(x + height * 0.3f), (int)(y + height * 0.14f), (int)(width - height * 0.6f), (int)(height * 0.72f));
        Tool("convert", png, "-crop", $"{cw}x{ch}+{cx}+{cy}", "+repage", "-colorspace", "Gray", "-negate", "-resize", "300%", "-bordercolor", "white", "-border", "30", crop);
        return Tool("tesseract", crop, "stdout", "-l", language, "--psm", "7", "-c", "tessedit_char_whitelist=" + letters).Trim();
    }
}
