using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// --import and --export: the play history brought in and taken away without opening a window. An
/// import runs first, so one start can merge a file and write the result.
/// </summary>
public static class HistoryCommand
{
    public const int Refused = 65;
    public const int CannotWrite = 73;

    public static int Run(World world, string? importPath, string? exportPath)
    {
        var history = new PlayHistoryModel();
        history.Load();
        if (importPath != null)
        {
            var imported = HistoryFiles.Import(importPath, history, world.WallClock.UtcNow);
            (imported.Ok ? Console.Out : Console.Error).WriteLine("Morlisk: " + imported.Message);
            if (!imported.Ok) return Refused;
        }
        if (exportPath == null) return 0;
        var keys = new KeyMapModel();
        keys.Load();
        try
        {
            var done = HistoryFiles.Export(exportPath, history, keys, world.WallClock.UtcNow);
            Console.WriteLine($"Morlisk: {done.Plays} plays written to {done.CsvPath}, everything to {done.JsonPath}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Morlisk: cannot export the history to {exportPath}: {e.Message}");
            return CannotWrite;
        }
    }
}
