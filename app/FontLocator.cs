namespace Morlisk.Desktop;

/// <summary>
/// Finds a TrueType font: the one the settings name when it exists, else a well-known sans face in
/// the usual font folders, else any .ttf there. Null means the renderer's built-in font.
/// </summary>
public static class FontLocator
{
    /// <summary>Environment setting naming a font file.</summary>
    public const string FontVariable = "MORLISK_FONT";

    // Bold faces read better at small sizes with an outline.
    private static readonly string[] Preferred =
    {
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf",
        "Ubuntu-B.ttf", "arialbd.ttf", "Arial Bold.ttf", "DejaVuSans.ttf", "NotoSans-Regular.ttf",
        "LiberationSans-Regular.ttf", "arial.ttf", "Arial.ttf",
    };

    public static IReadOnlyList<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts",
        };
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) list.Insert(0, windows);
        return list;
    }

    /// <summary>The files of a named face, best first: the bold cut reads better at small sizes with an outline.</summary>
    private static readonly Dictionary<string, string[]> Faces = new()
    {
        [ComfortLook.DyslexicFace] = ["OpenDyslexic-Bold.otf", "OpenDyslexic-Regular.otf", "OpenDyslexicAlta-Bold.otf", "OpenDyslexic3-Bold.ttf", "OpenDyslexic3-Regular.ttf"],
    };

    /// <summary>Where the fonts shipped with the game are: beside the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>A readable file of the named face: the shipped one first, then the system's; null when there is none.</summary>
    public static string? FindFace(string face, IEnumerable<string> folders)
    {
        if (!Faces.TryGetValue(face, out var names)) return null;
        foreach (var folder in folders)
        {
            foreach (var name in names)
            {
                try
                {
                    if (!Directory.Exists(folder)) continue;
                    // A damaged copy is passed over: the next one, or the usual font, serves instead.
                    var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault(IsFont);
                    if (hit != null) return hit;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable folder is skipped; the next one may do.
                }
            }
        }
        return null;
    }

    private static bool IsFont(string path)
    {
        try
        {
            return Morlisk.Drawing.FontFile.IsReadable(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string? Find(string? setting, IEnumerable<string> folders)
    {
        if (!string.IsNullOrWhiteSpace(setting) && File.Exists(setting)) return Path.GetFullPath(setting);
        var files = new List<string>();
        foreach (var folder in folders)
        {
            try
            {
                if (Directory.Exists(folder))
                    files.AddRange(Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped; the next one may do.
            }
        }
        foreach (var name in Preferred)
        {
            var hit = files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
            if (hit != null) return hit;
        }
        return files.OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }
}
