using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// Twenty bot plays at different speeds, the history exported as CSV, then the PROGRESS window in the
/// real window: its speed and accuracy dots and its trend line are what the CSV says, worked out here
/// from the CSV alone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgressWindowTests : IDisposable
{
    private static readonly string[] BotSpeeds = ["2", "3", "4.5", "6", "8", "10", "12", "15", "20", "25", "3.5", "5", "7", "9", "11", "14", "18", "22", "30", "40"];

    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-progress-").FullName;

    public ProgressWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_charts_last_points_and_the_trend_match_a_recomputation_from_the_exported_csv()
    {
        if (!LiveApp.ToolsAvailable || !LiveApp.OnPath("tesseract") || !LiveApp.OnPath("convert"))
            Assert.Fail("xdotool, ImageMagick and tesseract are needed (.ci/run installs them)");
        var prefs = Directory.CreateDirectory(Path.Combine(_dir, "prefs")).FullName;
        for (var i = 0; i < BotSpeeds.Length; i++)
        {
            var (code, output) = AppRun.Run(_display.Display!, null, TimeSpan.FromSeconds(120),
                "--mute", "--autoplay", "--bot-speed", BotSpeeds[i], "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--size", "540x960", "--prefs", prefs);
            Assert.True(code == 0, $"bot play {i + 1} exited with {code}:\n{output}");
        }

        var csv = Path.Combine(_dir, "history.csv");
        var export = AppRun.Run("", null, TimeSpan.FromSeconds(60), "--prefs", prefs, "--export", csv);
        Assert.True(export.ExitCode == 0, export.Output);
        var rows = ReadCsv(csv);
        Assert.Equal(BotSpeeds.Length, rows.Count);
        var typed = rows.Where(r => int.Parse(r["letters"], CultureInfo.InvariantCulture) > 0).ToList();
        var speeds = typed.Select(r => double.Parse(r["letters_per_minute"], CultureInfo.InvariantCulture)).ToList();
        var accuracies = typed.Select(r => double.Parse(r["accuracy_percent"], CultureInfo.InvariantCulture)).ToList();
        Assert.True(speeds.Distinct().Count() > 10, "the bot's speeds should give different plays: " + string.Join(", ", speeds));

        using var app = new LiveApp(_display.Display!, _dir, "--mute", "--prefs", prefs, "--size", "540x960");
        Assert.True(app.Shows(LiveApp.PlayShown, 30), "the menu did not show");
        // The PROGRESS button, under YOUR KEYS at the menu's top left.
        app.QuickClick(175, 118);
        Assert.True(app.Shows(png => Dots(png, Speed).Count == speeds.Count, 15),
            $"the speed chart should show {speeds.Count} dots, it shows {Dots(app.Shot()!, Speed).Count}");
        var shot = app.Shot()!;
        Keep("progress-540x960.png");

        AssertDrawnAs(Dots(shot, Speed), speeds, "letters a minute");
        AssertDrawnAs(Dots(shot, Accuracy), accuracies, "accuracy");
        var trend = Trend(speeds);
        Assert.Equal(trend, Read(shot, 0.06, 0.94, 0.20, 0.245));

        // A wide, low window: the same trend, still readable.
        app.Resize(1200, 500);
        Assert.True(app.Shows(png => png.Width == 1200 && Dots(png, Speed).Count == speeds.Count, 15), "the wide layout did not show the speed dots");
        var wide = app.Shot()!;
        Keep("progress-1200x500.png");
        AssertDrawnAs(Dots(wide, Speed), speeds, "letters a minute, wide");
        Assert.Equal(trend, Read(wide, 0.2, 0.8, 0.20, 0.27));
    }

    private static readonly (int R, int G, int B) Speed = (41, 107, 219);
    private static readonly (int R, int G, int B) Accuracy = (31, 153, 77);

    /// <summary>Each dot must sit where a straight axis puts its value: pixel rows a linear function of the values, left to right.</summary>
    private static void AssertDrawnAs(IReadOnlyList<(double X, double Y)> dots, IReadOnlyList<double> values, string what)
    {
        Assert.Equal(values.Count, dots.Count);
        Assert.True(dots.Zip(dots.Skip(1)).All(p => p.Second.X > p.First.X + 4), what + ": the dots are not spread left to right");
        var meanV = values.Average();
        var meanY = dots.Average(d => d.Y);
        var slope = values.Zip(dots).Sum(p => (p.First - meanV) * (p.Second.Y - meanY)) / values.Sum(v => (v - meanV) * (v - meanV));
        Assert.True(slope < 0, $"{what}: higher values must be drawn higher (slope {slope})");
        var worst = values.Zip(dots).Max(p => Math.Abs(meanY + slope * (p.First - meanV) - p.Second.Y));
        Assert.True(worst < 2.5, $"{what}: a dot is {worst:0.0} pixels off the line the values give; values {string.Join(", ", values.Select(v => v.ToString("0.#", CultureInfo.InvariantCulture)))}");
    }

    /// <summary>The chart's dots, drawn in their series' colour (its line is lighter): their centres, left to right.</summary>
    private static List<(double X, double Y)> Dots(PngImage png, (int R, int G, int B) color)
    {
        bool Is(int x, int y)
        {
            var (r, g, b) = png[x, y];
            return Math.Abs(r - color.R) < 30 && Math.Abs(g - color.G) < 30 && Math.Abs(b - color.B) < 30;
        }
        var dots = new List<(double, double)>();
        var seen = new bool[png.Width, png.Height];
        for (var y = 0; y < png.Height; y++)
        for (var x = 0; x < png.Width; x++)
        {
            if (seen[x, y] || !Is(x, y)) continue;
            var stack = new Stack<(int, int)>();
            stack.Push((x, y));
            seen[x, y] = true;
            double sx = 0, sy = 0;
            var n = 0;
            while (stack.Count > 0)
            {
                var (px, py) = stack.Pop();
                sx += px;
                sy += py;
                n++;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    var (nx, ny) = (px + dx, py + dy);
                    if (nx < 0 || ny < 0 || nx >= png.Width || ny >= png.Height || seen[nx, ny] || !Is(nx, ny)) continue;
                    seen[nx, ny] = true;
                    stack.Push((nx, ny));
                }
            }
            // A dot is a few dozen pixels: specks of blended edges and big patches are not dots, nor the EXPORT
            // button's blue at the window's foot.
            if (n is >= 8 and <= 200 && sy / n < png.Height * 0.88) dots.Add((sx / n, sy / n));
        }
        return dots.OrderBy(d => d.Item1).ToList();
    }

    /// <summary>The trend line as the window must say it, from the speeds alone: the least-squares rise over the last twenty.</summary>
    private static string Trend(IReadOnlyList<double> speeds)
    {
        var last = speeds.Skip(Math.Max(0, speeds.Count - 20)).ToList();
        var n = last.Count;
        var mx = (n - 1) / 2.0;
        var my = last.Average();
        var rise = Enumerable.Range(0, n).Sum(i => (i - mx) * (last[i] - my)) / Enumerable.Range(0, n).Sum(i => (i - mx) * (i - mx)) * (n - 1);
        var whole = (int)Math.Round(rise, MidpointRounding.AwayFromZero);
        return $"{(whole > 0 ? "+" : whole < 0 ? "-" : "±")}{Math.Abs(whole)} letters a minute over your last {n} plays";
    }

    /// <summary>One line of text read by tesseract from a box of the window (fractions of its width and height).</summary>
    private string Read(PngImage png, double left, double right, double top, double bottom)
    {
        var source = Path.Combine(_dir, "live.png");
        var crop = Path.Combine(_dir, "band.png");
        var (x, w) = ((int)(png.Width * left), (int)(png.Width * (right - left)));
        var (y, h) = ((int)(png.Height * top), (int)(png.Height * (bottom - top)));
        Ocr.Tool("convert", source, "-crop", $"{w}x{h}+{x}+{y}", "+repage", "-colorspace", "Gray", "-resize", "200%", "-bordercolor", "white", "-border", "20", crop);
        return Ocr.Tool("tesseract", crop, "stdout", "--psm", "7").Trim();
    }

    /// <summary>Keeps the window's last shot beside the test's output, to be looked at.</summary>
    private void Keep(string name) =>
        File.Copy(Path.Combine(_dir, "live.png"), Path.Combine(AppContext.BaseDirectory, name), overwrite: true);

    private static List<Dictionary<string, string>> ReadCsv(string path)
    {
        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        // No field of these plays holds a comma or a quote (the built-in pack and layout have plain names).
        return lines.Skip(1).Select(l => header.Zip(l.Split(',')).ToDictionary(p => p.First, p => p.Second)).ToList();
    }
}
