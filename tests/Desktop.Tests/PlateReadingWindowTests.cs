using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// The name plates of a crowded level 15 read back from screenshots of the real window by an OCR
/// engine (tesseract), plate by plate at the rectangles the game reports: what a player reads.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlateReadingWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-ocr-").FullName;

    public PlateReadingWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Plate(string Text, float X, float Y, float Width, float Height, float Scale, bool Aimed);

    private sealed record Report(List<Plate> Plates, int WaysHeld, int WayCount);

    /// <summary>A level 15 battle shot at a frame, with the report of its plates.</summary>
    private (string Png, Report Report) Shoot(string size, int seed, int frames, string botSpeed)
    {
        var name = $"{size}-{seed}-{frames}";
        var prefs = Path.Combine(_dir, "prefs-" + name);
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{\"format\":1,\"text\":{\"LevelsModel\":\"{\\\"CurLevel\\\":15}\"},\"int\":{}}");
        var png = Path.Combine(_dir, name + ".png");
        var json = Path.Combine(_dir, name + ".json");
        var (code, output) = AppRun.Run(_display.Display!, "--mute", "--autoplay", "--bot-speed", botSpeed, "--seed", seed.ToString(), "--size", size,
            "--prefs", prefs, "--screenshot", png, "--plates", json, "--frames", frames.ToString());
        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        var report = JsonSerializer.Deserialize<Report>(File.ReadAllText(json), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        return (png, report);
    }

    private string Read(string png, Plate p, int index) =>
        Ocr.ReadPlate(png, p.X, p.Y, p.Width, p.Height, Path.Combine(_dir, $"plate-{index}.png"), "abcdefghijklmnopqrstuvwxyz");

    [WindowFact]
    public void At_least_ninety_five_in_a_hundred_plates_of_a_crowded_level_fifteen_read_back_exactly()
    {
        if (!LiveApp.OnPath("tesseract") || !LiveApp.OnPath("convert")) Assert.Fail("tesseract and ImageMagick are needed (.ci/run installs tesseract-ocr and imagemagick)");
        var shots = new[]
        {
            // Every way held and one plate aimed, in portrait and in landscape (the README's pictures).
            Shoot("540x960", 7, 270, "1"), Shoot("900x700", 7, 270, "1"),
            // The bot at its pace: kills, coins flying, plates coming and going.
            // A seeded run draws the same frame every time, coin bursts included; each shot falls between two bursts, since
            // the coins flying to the counter cross the plates on their way for half a second.
            Shoot("540x960", 11, 420, "4.5"), Shoot("900x700", 5, 360, "4.5"), Shoot("400x900", 17, 300, "1"),
        };
        Assert.All(shots.Take(2), s => Assert.Equal(s.Report.WayCount, s.Report.WaysHeld));
        var read = 0;
        var misses = new List<string>();
        var index = 0;
        foreach (var (png, report) in shots)
        {
            foreach (var plate in report.Plates)
            {
                var text = Read(png, plate, index++);
                if (text == plate.Text) read++;
                else misses.Add($"'{plate.Text}' read as '{text}' in {Path.GetFileName(png)}{(plate.Aimed ? " (aimed)" : "")}");
            }
        }
        var total = shots.Sum(s => s.Report.Plates.Count);
        var aimed = shots.Sum(s => s.Report.Plates.Count(p => p.Aimed));
        Assert.True(total >= 25 && aimed >= 4, $"only {total} plates ({aimed} aimed) on the screenshots");
        Assert.True(read >= total * 0.95, $"{read} of {total} plates read back: {string.Join("; ", misses)}");
    }
}
