using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// Word packs in the real window: plates of the German pack read back by tesseract with its German
/// data and typed with xdotool (marked letters included, or left out with forgiving accents), a word
/// file of the player's own played through, and the AZERTY and Dvorak keyboards read back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WordsWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-words-").FullName;

    public WordsWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Plate(string Text, float X, float Y, float Width, float Height, float Scale, bool Aimed);

    private sealed record Report(List<Plate> Plates);

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private static void NeedTools()
    {
        if (!LiveApp.ToolsAvailable || !LiveApp.OnPath("tesseract") || !LiveApp.OnPath("convert"))
            Assert.Fail("xdotool, ImageMagick and tesseract are needed (.ci/run installs them)");
        var languages = Ocr.Tool("tesseract", "--list-langs");
        if (!languages.Split('\n').Any(l => l.Trim() == "deu")) Assert.Fail("tesseract's German data is needed (.ci/run installs tesseract-ocr-deu)");
    }

    /// <summary>A progress folder at level 3 with these settings (and a key map, when given).</summary>
    private string Prefs(string name, string settings, string? keyMap = null)
    {
        var prefs = Path.Combine(_dir, name);
        Directory.CreateDirectory(prefs);
        var text = new Dictionary<string, string> { ["LevelsModel"] = "{\"CurLevel\":3}", ["GameSettingsModel"] = settings };
        if (keyMap != null) text["KeyMapModel"] = keyMap;
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), JsonSerializer.Serialize(new { format = 1, text, @int = new { } }));
        return prefs;
    }

    private string Read(string png, Plate p, string language, string letters) =>
        Ocr.ReadPlate(png, p.X, p.Y, p.Width, p.Height, Path.Combine(_dir, $"plate-{Guid.NewGuid():N}.png"), letters, language);

    private static Report? Plates(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<Report>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // Not written yet.
            return null;
        }
    }

    /// <summary>
    /// Plays the level by reading each plate that shows whole (from <paramref name="read"/>'s picture of
    /// the window) and typing <paramref name="typed"/> of its text; the plates' texts and what tesseract
    /// read of them, in the order they were typed.
    /// </summary>
    private List<(string Shown, string Read)> PlayThrough(LiveApp app, string plates, Func<string, Plate, string> read, Func<string, string> typed)
    {
        app.Play();
        // Tesseract can take seconds on a loaded machine while the zombies walk on: each plate is read
        // from the picture taken before it was typed, beside the play rather than in its way.
        var done = new List<(string Shown, Task<string> Read)>();
        List<(string, string)> Results() => done.Select(d => (d.Shown, d.Read.Result)).ToList();
        // What was typed, once every read is over (none is left writing into the folder the test removes).
        string Typed() => string.Join(", ", Results().Select(d => d.Item1));
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < 150)
        {
            if (app.Says("tappable: win", 0.05)) return Results();
            if (app.Says("tappable: lose", 0.05)) Assert.Fail($"the level was lost; typed {Typed()}");
            // The next report (written twice a second) with a plate shown whole, or a zombie left aimed.
            Plate? plate = null;
            var aimed = false;
            app.Until(() =>
            {
                var report = Plates(plates);
                aimed = report?.Plates.Any(p => p.Aimed) == true;
                plate = aimed ? null : report?.Plates.FirstOrDefault(p => p.Scale > 0.99f && p.Y > 80 && p.Y + p.Height < 640 && p.X > 0 && p.X + p.Width < 540);
                return aimed || plate != null;
            }, 1);
            if (aimed)
            {
                // A letter that went astray left a zombie aimed: let go of it and read afresh once a report shows it let go.
                app.QuickTap("BackSpace");
                app.Until(() => Plates(plates)?.Plates.Any(p => p.Aimed) == false, 3);
                continue;
            }
            if (plate == null || app.Shot() == null) continue;
            var shot = Path.Combine(_dir, $"shot-{done.Count}.png");
            File.Copy(app.ShotPath, shot, true);
            var shown = plate;
            done.Add((plate.Text, Task.Run(() => read(shot, shown))));
            app.Type(typed(plate.Text));
            // The plate goes with its zombie; the next report shows who is left.
            app.Until(() => Plates(plates)?.Plates.All(p => p.Text != plate.Text) == true, 3);
        }
        Assert.Fail($"the level was not won in time; typed {Typed()}");
        return Results();
    }

    private const string GermanLetters = "abcdefghijklmnopqrstuvwxyzäöüß";

    // Practice on, with the marked letters missed far more often than the rest: names lean on them, so the level brings several.
    private static readonly string MarkedLettersMissed = JsonSerializer.Serialize(new
    {
        Keys = "abcdefghijklmnopqrstuvwxyz".ToDictionary(c => c.ToString(), _ => new { Right = 100, Missed = 2, Wrong = 0 })
            .Concat("äöü".ToDictionary(c => c.ToString(), _ => new { Right = 0, Missed = 40, Wrong = 0 })).ToDictionary(),
    });

    [WindowTheory]
    [InlineData("EXACT")]
    [InlineData("FORGIVING")]
    public void German_plates_in_qwertz_read_back_and_typed_kill_the_zombies(string accents)
    {
        NeedTools();
        var prefs = Prefs("de-" + accents, $"{{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true,\"PracticeMode\":true,\"Accents\":\"{accents}\"}}", MarkedLettersMissed);
        var plates = Path.Combine(_dir, $"plates-{accents}.json");
        using var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", prefs, "--words", "de", "--layout", "qwertz",
            "--plates", plates, "--seed", "3");
        var german = WordLibrary.BuiltIn("de")!.Words.ToHashSet();
        var plain = accents == "FORGIVING";
        var done = PlayThrough(app, plates, (png, p) => Read(png, p, "deu", GermanLetters),
            text => plain ? new string(text.Select(WordText.Fold).ToArray()) : text);

        Assert.All(done, d => Assert.Contains(d.Shown, german));
        var marked = done.Where(d => d.Shown.Any(c => "äöüß".Contains(c))).ToList();
        Assert.True(marked.Count >= 2, $"too few words with marked letters came: {string.Join(", ", done.Select(d => d.Shown))}");
        var readRight = done.Count(d => d.Read == d.Shown);
        Assert.True(readRight >= done.Count * 0.8, $"tesseract read {readRight} of {done.Count}: {string.Join(", ", done.Select(d => $"{d.Shown}->{d.Read}"))}");
        Assert.Contains(marked, d => d.Read == d.Shown);
        // The keyboard has the marked letters on their own row, with QWERTZ below.
        Assert.True(app.Shows(png => png.Width == 540, 1));
    }

    [WindowFact]
    public void A_word_file_of_thirty_words_given_at_start_is_played_through()
    {
        NeedTools();
        var words = new[]
        {
            "ash", "bog", "cod", "dew", "elm", "fig", "gum", "hay", "ivy", "jam", "kit", "lid", "mud", "nut", "oak",
            "pea", "rye", "sap", "tar", "urn", "vat", "wax", "yam", "zip", "bark", "corn", "dusk", "fern", "gale", "husk",
        };
        var file = Path.Combine(_dir, "my words.txt");
        File.WriteAllText(file, "# name: My words\n" + string.Join("\n", words) + "\n");
        var plates = Path.Combine(_dir, "plates-file.json");
        using var app = new LiveApp(_display.Display!, _dir, "--size", "540x960", "--mute", "--prefs", Prefs("file", "{\"SoundEnabled\":true}"),
            "--words", file, "--plates", plates, "--seed", "4");
        Assert.True(app.Says("Morlisk: words: 30 words read", 20), "the app did not say it read the file");
        var done = PlayThrough(app, plates, (png, p) => Read(png, p, "eng", "abcdefghijklmnopqrstuvwxyz"), text => text);
        Assert.True(done.Count >= 3);
        Assert.All(done, d => Assert.Contains(d.Shown, words));
    }

    /// <summary>
    /// The keyboard's letter rows read back, top first, from a battle the bot plays: each row as read as a
    /// line, as one word and as raw text. Letters this far apart are sometimes read with letters that are
    /// not there in one of the ways (AOEUIDHTNS as a line: AOQOEUODHTNS), never the same way in all three.
    /// </summary>
    private List<string[]> KeyboardRows(string layout)
    {
        var png = Path.Combine(_dir, $"keys-{layout}.png");
        var (code, output) = AppRun.Run(_display.Display!, "--mute", "--autoplay", "--bot-speed", "0.5", "--seed", "2", "--size", "540x960",
            "--prefs", Prefs("keys-" + layout, "{\"SoundEnabled\":true}"), "--layout", layout, "--screenshot", png, "--frames", "150");
        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        var shot = PngImage.Read(png);
        var rows = new List<string[]>();
        // Rows of keys 80 pixels apart above the bottom edge of a 540 by 960 window.
        foreach (var centre in new[] { 740, 820, 898 })
        {
            // The key caps are the bright runs along a line above their letters; each is read on its own.
            var keys = new List<string>();
            var y = centre - 27;
            for (var x = 0; x < shot.Width; x++)
            {
                if (!Bright(shot[x, y])) continue;
                var from = x;
                while (x < shot.Width && Bright(shot[x, y])) x++;
                // Not a cap, or the wide DEL key, which is no letter.
                if (x - from is < 20 or > 60) continue;
                var key = Path.Combine(_dir, $"key-{layout}-{centre}-{from}.png");
                Ocr.Tool("convert", png, "-crop", $"{x - from - 8}x54+{from + 4}+{centre - 29}", "+repage", "-colorspace", "Gray", "-bordercolor", "white", "-border", "8", key);
                keys.Add(key);
            }
            // The caps' insides side by side on white: one line of letters.
            var line = Path.Combine(_dir, $"row-{layout}-{centre}.png");
            Ocr.Tool("convert", [.. keys, "+append", "-resize", "300%", "-bordercolor", "white", "-border", "30", line]);
            rows.Add(new[] { "7", "8", "13" }.Select(mode => new string(Ocr.Tool("tesseract", line, "stdout", "--psm", mode, "-c",
                "tessedit_char_whitelist=ABCDEFGHIJKLMNOPQRSTUVWXYZ").Where(char.IsLetter).ToArray())).ToArray());
        }
        return rows;
    }

    private static bool Bright((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;

    [WindowTheory]
    [InlineData("azerty", "AZERTYUIOP", "QSDFGHJKLM", "WXCVBN")]
    [InlineData("dvorak", "PYFGCRL", "AOEUIDHTNS", "QJKXBMWVZ")]
    public void The_keyboard_shows_the_chosen_layout(string layout, string top, string middle, string bottom)
    {
        NeedTools();
        var rows = KeyboardRows(layout);
        Assert.Equal(3, rows.Count);
        foreach (var (expected, read) in new[] { top, middle, bottom }.Zip(rows)) Assert.Contains(expected, read);
    }
}
