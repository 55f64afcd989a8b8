using System.Text.Json;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// What the name plates on screen say and where they are, written beside a screenshot: the text of
/// each plate drawn, its rectangle in window pixels (rows from the top), how far it has grown in,
/// whether it is the aimed one (drawn on top), and how many of the battle's ways are held.
/// </summary>
public static class PlateReport
{
    /// <summary>How often a run without a screenshot writes its plates: twice a second.</summary>
    public const int LiveEveryFrames = 30;

    public static bool Write(World world, string path)
    {
        var height = world.Screen.Height;
        var top = world.FindAll<OverlayPlate>().Where(p => p.Shown).Select(p => p.Order).DefaultIfEmpty(int.MinValue).Max();
        var plates = world.FindAll<OverlayPlate>()
            .Where(p => p.Shown && p.IsActiveAndEnabled)
            .Select(p =>
            {
                var r = p.ScreenRect;
                return new
                {
                    text = string.Concat(p.Letters.Select(l => l.Text)),
                    x = r.X + p.Offset.X,
                    y = height - r.YMax - p.Offset.Y,
                    width = r.Width,
                    height = r.Height,
                    scale = p.Scale,
                    letterHeight = p.LetterHeight,
                    aimed = p.Order == top && world.FindFirst<LevelController>()?.CurrentEnemy?.TextPlate.Overlay == p,
                };
            })
            .ToList();
        var ways = world.FindAll<Way>().ToList();
        var report = new { plates, waysHeld = ways.Count(w => w.NestedEnemy != null), wayCount = ways.Count };
        try
        {
            // Whole or not at all: a reader of a live report never finds half of one.
            var full = Path.GetFullPath(path);
            var part = full + ".part";
            File.WriteAllText(part, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(part, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Morlisk: cannot write the plates to {path}: {e.Message}");
            return false;
        }
    }
}
