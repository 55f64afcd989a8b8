/*
 * Runs the app twice with a different Font setting and compares the menu screenshots. Menu writes
 * a preferences file, starts the app on it and reads back the picture. The test then samples the
 * band that holds the title: enough pixels must differ to prove another face was drawn, while the
 * rows covered by gold must span a similar height.
 */
namespace Desktop.Tests;

/// <summary>The FONT setting in the window: DYSLEXIC writes the menu in the shipped dyslexia-friendly face.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontFaceWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-face-").FullName;

    public FontFaceWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private PngImage Menu(string font)
    {
        // Each font gets its own preferences folder, so the second run does not start from what
        // the first one saved.
        var prefs = Path.Combine(_dir, font);
        Directory.CreateDirectory(prefs);
        // The settings are JSON text inside a JSON string, so their quotes must reach the file
        // with a backslash before them.
        var settings = "{\\\"SoundEnabled\\\":true,\\\"MusicEnabled\\\":true,\\\"VibroEnabled\\\":true,\\\"Font\\\":\\\"" + font + "\\\"}";
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{\"format\":1,\"text\":{\"GameSettingsModel\":\"" + settings + "\"},\"int\":{}}");
        var file = Path.Combine(_dir, font + ".png");
        var (code, output) = AppRun.Run(_display.Display!, "--size", "540x960", "--mute", "--seed", "3", "--prefs", prefs, "--screenshot", file, "--frames", "40");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("could not load the font", output);
        return PngImage.Read(file);
    }

    [WindowFact]
    public void The_dyslexia_friendly_face_writes_the_menu_and_its_title_stays_as_tall()
    {
        var usual = Menu("DEFAULT");
        var dyslexic = Menu("DYSLEXIC");
        // The title, MORLISK in gold: the faces draw it differently, at about the same height.
        int differ = 0, n = 0;
        (int Top, int Bottom) Rows(PngImage png)
        {
            // -1 means no gold row was found; the caller checks this before it divides by the
            // height.
            int top = -1, bottom = -1;
            for (var y = 150; y < 290; y++)
            for (var x = 40; x < 500; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (r <= 200 || g <= 150 || b >= 120) continue;
                if (top < 0) top = y;
                bottom = y;
            }
            return (top, bottom);
        }
        for (var y = 150; y < 290; y += 2)
        for (var x = 40; x < 500; x += 2)
        {
            var (a, b) = (usual[x, y], dyslexic[x, y]);
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90) differ++;
            n++;
        }
        // Every second pixel both ways gives 70 x 230 = 16100 samples, so more than 805 must
        // differ.
        Assert.True(differ > n / 20, $"the title looks the same in both faces ({differ} of {n} pixels differ)");
        var (ut, ub) = Rows(usual);
        var (dt, db) = Rows(dyslexic);
        Assert.True(ut >= 0 && dt >= 0, "no gold title found");
        // For a usual title spanning 40 rows, this lets the other span 32 to 50.
        Assert.InRange((db - dt) / (float)(ub - ut), 0.8f, 1.25f);
    }
}
