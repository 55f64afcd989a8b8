/*
 * Runs the real game at several window sizes and judges its screens by arithmetic on rectangles,
 * without drawing anything to compare. `Texts` gathers the visible labels, `TextRect` estimates
 * the pixels each one covers, and `AssertReadable` holds them against the window's edges and
 * against each other. The main test walks a single game from the menu through settings, battle and
 * pause to the win screen, so each stage relies on the one before having been closed. Frames are
 * stepped after each change, before anything is measured.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Scenes;

/// <summary>
/// The play loop's screens on windows of every shape: the texts a player sees at one moment stay
/// inside the window and clear of each other. Text extents are measured with generous widths of
/// the bold face (capitals wide), so a pass here leaves room for the real font.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Widths are fractions of the font size: a capital at size 40 counts as 0.78 x 40 = 31.2
    /// pixels. Punctuation and anything outside the listed ranges gets 0.45.
    /// </summary>
    private static float Advance(char c) => c switch
    {
        ' ' => 0.34f,
        >= 'A' and <= 'Z' => 0.78f,
        >= '0' and <= '9' => 0.7f,
        >= 'a' and <= 'z' => 0.64f,
        _ => 0.45f,
    };

    /// <summary>Where a label's text is drawn, in screen pixels, from its box, size and alignment.</summary>
    private static Rect TextRect(Label label)
    {
        var box = label.Owner.RequireComponent<RectTransform>().ScreenRect;
        var canvas = label.Owner.RequireComponent<RectTransform>().Canvas!;
        var (max, min, shrinks) = label.SizeRange(label.World.TextScale);
        // `SizeRange` works in canvas units, and `ScaleFactor` turns them into the screen pixels
        // that `ScreenRect` uses. Both must be in the same unit before they are compared.
        var size = max * canvas.ScaleFactor;
        var text = label.PlainText;
        var width = text.Sum(Advance) * size;
        // Text 300 pixels wide at size 40 in a box of 200 shrinks to 40 x 200 / 300 = 26.7, but
        // never below the minimum. Text stopped by that minimum stays wider than its box, which
        // the later checks can then notice.
        if (shrinks && width > box.Width) size = MathF.Max(min * canvas.ScaleFactor, size * box.Width / width);
        // Larger text also gives way to the box's height, as the renderer's fitting does.
        if (shrinks && size > box.Height) size = MathF.Max(min * canvas.ScaleFactor, box.Height);
        width = text.Sum(Advance) * size;
        // Wrapped text of 450 pixels in a box of 200 counts as three lines. More than one line is
        // taken to fill the box's whole width.
        var lines = label.WordWrap && box.Width > 0 ? Math.Max(1, (int)MathF.Ceiling(width / box.Width)) : 1;
        if (lines > 1) width = box.Width;
        var height = lines * size;
        var x = label.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => box.X,
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => box.XMax - width,
            _ => box.Center.X - width / 2,
        };
        return new Rect(x, box.Center.Y - height / 2, width, height);
    }

    /// <summary>
    /// Blank and almost transparent labels are skipped, since a player does not see them. The name
    /// includes the text so that a failure message identifies the label.
    /// </summary>
    private static List<(string Name, Rect Rect)> Texts(World world, Func<Label, bool>? only = null) =>
        world.FindAll<Label>()
            .Where(l => l.IsActiveAndEnabled && l.PlainText.Trim().Length > 0 && l.DrawColor.A > 0.05f && (only == null || only(l)))
            .Select(l => ($"{l.Owner.Name} '{l.PlainText}'", TextRect(l)))
            .ToList();

    private static void AssertReadable(string moment, List<(string Name, Rect Rect)> texts, int width, int height)
    {
        // An empty list would pass the checks below without testing anything.
        Assert.NotEmpty(texts);
        foreach (var (name, r) in texts)
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= width + 1 && r.YMax <= height + 1, $"{moment} at {width}x{height}: {name} at {r} is cut off");
        for (var i = 0; i < texts.Count; i++)
        for (var j = i + 1; j < texts.Count; j++)
        {
            var (a, b) = (texts[i].Rect, texts[j].Rect);
            // This is the length shared on the horizontal axis, negative when the two are apart: 0
            // to 100 and 90 to 150 share 10. Rectangles overlap only if both axes share more than
            // one pixel, which tolerates rounding and touching edges.
            var ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
            var oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
            Assert.False(ox > 1 && oy > 1, $"{moment} at {width}x{height}: {texts[i].Name} at {a} overlaps {texts[j].Name} at {b}");
        }
    }

    /// <summary>No text lies under one of the menu's widgets (key bar, gift, buttons) unless it is the widget's own.</summary>
    private static void AssertClearOfMenuWidgets(World world, int width, int height)
    {
        var menu = world.FindAll<Canvas>().Single(c => c.Owner.Name == "MenuMetaCanvas").Owner.Transform;
        var widgets = menu.Children.Where(c => c.Owner.ActiveInHierarchy).ToList();
        Assert.NotEmpty(widgets);
        foreach (var widget in widgets)
        {
            var w = widget.Owner.RequireComponent<RectTransform>().ScreenRect;
            // A widget's own labels are left out because they are meant to lie on it.
            foreach (var (name, r) in Texts(world, l => !Under(l, widget)))
            {
                var ox = MathF.Min(w.XMax, r.XMax) - MathF.Max(w.X, r.X);
                var oy = MathF.Min(w.YMax, r.YMax) - MathF.Max(w.Y, r.Y);
                Assert.False(ox > 1 && oy > 1, $"the menu at {width}x{height}: {name} at {r} lies under {widget.Owner.Name} at {w}");
            }
        }
    }

    /// <summary>
    /// The walk starts at the label's own transform, so a label placed directly on `root` counts as
    /// under it.
    /// </summary>
    private static bool Under(Label l, Transform root)
    {
        for (var t = l.Owner.Transform; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    private static bool Under(Label l, Behaviour screen)
    {
        for (var t = l.Owner.Transform; t != null; t = t.Parent)
            if (t == screen.Transform) return true;
        return false;
    }

    /// <summary>
    /// Pairs each of the four window shapes with each text size the settings offer, so a newly
    /// added size is tested without a change here.
    /// </summary>
    public static TheoryData<int, int, int> ShapesAndTextSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (900, 700), (1200, 500), (400, 900) })
        foreach (var scale in GameSettingsModel.TextScales)
            data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndTextSizes))]
    public void No_text_of_a_screen_leaves_the_window_or_overlaps_another_seen_with_it(int width, int height, int textScale)
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) });
        // Window size and settings must be in place before the game opens, because the settings
        // text is read at the start.
        using var game = new BattleFixture(config, beforeOpening: w =>
        {
            w.Screen.Resize(width, height);
            w.Prefs.SetString("GameSettingsModel", "{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true,\"TextScale\":" + textScale + "}");
        });
        // The setting is a percentage, so 150 would mean a factor of 1.5. The check makes sure
        // that the stored text was really read; otherwise all sizes would test the same layout.
        Assert.Equal(textScale / 100f, game.World.TextScale);
        game.ToMainScreen();
        game.Host.StepFrames(3);
        AssertReadable("the menu", Texts(game.World), width, height);
        AssertClearOfMenuWidgets(game.World, width, height);

        // The settings window, the tallest of the menu's windows, over the menu.
        var settings = game.World.FindFirst<SettingsUI>(includeInactive: true)!;
        settings.Show(game.Models);
        game.StepSeconds(1);
        for (var page = 0; page < settings.Pages.Count; page++)
        {
            settings.ShowPage(page);
            game.Host.StepFrames(1);
            // Only the window's own texts are compared, as the menu behind it is still active and
            // would count as overlapping.
            AssertReadable($"page {page + 1} of the settings window", Texts(game.World, l => Under(l, settings)), width, height);
        }
        settings.Hide();
        game.Host.StepFrames(3);

        game.Play();
        game.Host.StepFrames(3);
        AssertReadable("the battle", Texts(game.World), width, height);

        // The first press of Escape opens the pause screen and the second closes it, so the battle
        // can go on to the kill below.
        game.World.Keys.QueuePress(Key.Escape);
        game.Host.StepFrames(3);
        var pause = game.World.FindFirst<PauseUI>()!;
        AssertReadable("the pause screen", Texts(game.World, l => Under(l, pause)), width, height);
        game.World.Keys.QueuePress(Key.Escape);
        game.Host.StepFrames(3);

        game.KillNext();
        game.StepSeconds(4);
        var win = game.Logic.WinScreen;
        // The coins counter is added by hand: it is seen together with the win screen but does not
        // belong to it.
        AssertReadable("the win screen", Texts(game.World, l => Under(l, win) || Under(l, game.Logic.CoinsCounter)), width, height);

        // The widest rows the typing panel writes: three-digit values, each a new best.
        win.TypingPanel!.Show(new TypingResult(1000, 1000, 60.06, 999, 200),
            new TypingBest { Accuracy = 0.99, LettersPerMinute = 998, LongestRun = 998, WordsKilled = 199 });
        game.Host.StepFrames(1);
        // Confirms that the wide text is really showing before its fit is measured.
        Assert.Contains(win.TypingPanel.Bests, b => b.PlainText == "NEW BEST (was 998)");
        AssertReadable("the win screen with every row a new best", Texts(game.World, l => Under(l, win)), width, height);
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1200, 500)]
    public void The_lose_screen_fits_a_landscape_window(int width, int height)
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 2, 3)) }, speed: 2.5f);
        using var game = new BattleFixture(config, beforeOpening: w => w.Screen.Resize(width, height));
        game.Play();
        // Nobody types here, so the level is lost by itself. The failure message lists the
        // enemies' states to show why it did not end within 6000 steps.
        var ok = game.Host.StepUntil(() => game.Level.State == LevelStateType.Failed, 6000);
        Assert.True(ok, $"{game.Level.State} {string.Join(",", game.Level.Enemies.Select(e => $"{e.Name} {e.State} {e.Transform.Position}"))} {string.Join(";", game.Errors)}");
        game.StepSeconds(4);
        var lose = game.Logic.LoseScreen;
        AssertReadable("the lose screen", Texts(game.World, l => Under(l, lose) || Under(l, game.Logic.CoinsCounter)), width, height);
    }

    [Fact]
    public void In_landscape_the_keyboard_is_a_strip_that_leaves_most_of_the_window_to_the_battle()
    {
        foreach (var (w, h) in new[] { (900, 700), (1200, 500) })
        {
            using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) }),
                beforeOpening: world => world.Screen.Resize(w, h));
            game.Play();
            game.Host.StepFrames(2);
            var panel = game.Logic.KeyboardScreen.Keyboard.Panel.RequireComponent<RectTransform>().ScreenRect;
            // A quarter of the height is the limit: less than 175 pixels at 900x700 and less than
            // 125 at 1200x500.
            Assert.True(panel.Height / h < 0.25f, $"the keyboard takes {panel.Height / h:P0} of a {w}x{h} window's height");
        }
    }
}
