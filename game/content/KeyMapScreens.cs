/*
 * Builds the key map window once, hidden, and hands its parts to a KeyMapUI that fills and
 * recolours them later. Build lays out the frame and passes the first set of key tiles to Setup,
 * then supplies a layout source and a tile builder so the keyboard can be drawn again for other
 * rows. The legend and the mistakes page are attached last, through their own setup calls.
 * Positions are fixed numbers that depend on one another, so a changed size or offset has to be
 * checked against its neighbours.
 */
using System.Numerics;
using Engine;

/// <summary>The "your keys" window and the menu button that opens it.</summary>
public static class KeyMapScreens
{
    private const float KeyWidth = 86;
    private const float KeyHeight = 150;
    private const float Gap = 8;

    public static KeyMapUI Build(Transform parent)
    {
        var screen = Ui.Fill(parent, "KeyMapWindow");
        var frame = WindowFrame.Build(screen, "YOUR KEYS", new Vector2(1010, 1180));
        var p = frame.Panel.Transform;
        Ui.Label(p, "Hint", "how often you miss each letter", 44, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f, 1), new Vector2(900, 70), new Vector2(0, -215));
        Ui.Label(p, "MostTitle", "MISSED MOST", 54, Ui.Ink, new Vector2(0.5f, 1), new Vector2(900, 90), new Vector2(0, -850));
        var most = Ui.Label(p, "MostMissed", "", 58, new Color(0.75f, 0.2f, 0.16f), new Vector2(0.5f, 1), new Vector2(940, 90), new Vector2(0, -950));
        most.AutoSize = true;
        most.MaxFontSize = 58;
        most.MinFontSize = 24;
        var legend = Legend(p);
        var ui = screen.AddComponent<KeyMapUI>();
        // Shared with the local function below, so a later rebuild can find and destroy the keys
        // it replaces.
        SceneObject? keys = null;
        // Each call destroys the tiles of the call before, so a list returned earlier must not be
        // used again.
        IReadOnlyList<KeyMapUI.KeyTile> Tiles(IReadOnlyList<string> rows)
        {
            keys?.Destroy();
            // The box is 3 * 158 = 474 high and starts at -265, so it ends at -739, above the
            // title at -850.
            keys = Ui.Node(p, "Keys", new Vector2(0.5f, 1), new Vector2(Width, 3 * (KeyHeight + Gap)), new Vector2(0, -265), new Vector2(0.5f, 1));
            return BuildTiles(keys.Transform, rows);
        }
        ui.Setup(Tiles(KeyboardLayout.Rows), most, frame.Close, frame.Look);
        // Drawn as the keyboard the player types on: its layout, and a row of the pack's own letters.
        ui.SetLayoutSource(() => screen.World.FindFirst<KeyboardScript>(includeInactive: true)?.Rows is { Count: > 0 } r ? r : KeyboardLayout.Rows, Tiles);
        ui.SetLegend(legend);
        MistakesPage(p, ui);
        screen.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Ten keys and nine gaps: 860 + 72 = 932, which fits the window's 1010.
    /// </summary>
    private const float Width = 10 * KeyWidth + 9 * Gap;

    /// <summary>The rows' tiles under <paramref name="keys"/>, scaled down as a whole when there are more rows or keys than the QWERTY rows.</summary>
    private static IReadOnlyList<KeyMapUI.KeyTile> BuildTiles(Transform keys, IReadOnlyList<string> rows)
    {
        var tiles = new List<KeyMapUI.KeyTile>();
        for (var row = 0; row < rows.Count; row++)
        {
            // Each row is centred on its own width: ten keys start at x = -466 + 43 = -423, nine
            // keys (838 wide) at -376.
            var rowWidth = rows[row].Length * KeyWidth + (rows[row].Length - 1) * Gap;
            var y = -KeyHeight / 2 - row * (KeyHeight + Gap);
            for (var i = 0; i < rows[row].Length; i++)
            {
                var x = -rowWidth / 2 + KeyWidth / 2 + i * (KeyWidth + Gap);
                tiles.Add(Tile(keys, rows[row][i], new Vector2(x, y)));
            }
        }
        // The tighter limit wins: four rows of at most 12 keys give min(3/4, 10/12) = 0.75, and
        // smaller layouts stay at 1. An empty row is guarded against division by zero, but rows
        // itself must not be empty, because Max throws then.
        var scale = Math.Min(1f, Math.Min(3f / Math.Max(1, rows.Count), 10f / Math.Max(1, rows.Max(r => r.Length))));
        keys.LocalScale = new Vector3(scale, scale, 1);
        return tiles;
    }

    private static KeyMapUI.KeyTile Tile(Transform panel, char key, Vector2 position)
    {
        var o = Ui.Node(panel, "Key_" + key, new Vector2(0.5f, 1), new Vector2(KeyWidth, KeyHeight), position);
        var cap = Ui.Image(o, BuiltInSprites.KeyCap);
        Ui.Label(o.Transform, "Letter", char.ToUpperInvariant(key).ToString(), 58, Ui.Ink, new Vector2(0.5f), new Vector2(KeyWidth, 70), new Vector2(0, 38));
        var rate = Ui.Label(o.Transform, "Rate", "", 30, Ui.Ink, new Vector2(0.5f), new Vector2(KeyWidth, 40), new Vector2(0, -12));
        var counts = Ui.Label(o.Transform, "Counts", "", 22, new Color(0.2f, 0.2f, 0.24f), new Vector2(0.5f), new Vector2(KeyWidth - 8, 30), new Vector2(0, -42));
        // Rate and counts start empty and shrink down to size 12, so longer numbers still fit the
        // narrow key.
        rate.AutoSize = counts.AutoSize = true;
        rate.MaxFontSize = 30;
        counts.MaxFontSize = 22;
        rate.MinFontSize = counts.MinFontSize = 12;
        return new KeyMapUI.KeyTile(key, cap, rate, counts);
    }

    /// <summary>
    /// Pairs each swatch with a function of the palette, not a finished colour, so the swatches can
    /// be recoloured when the palette changes; the standard palette only gives the first colours.
    /// </summary>
    private static List<(Image, Func<GamePalette, Color>)> Legend(Transform panel)
    {
        var colors = new (Func<GamePalette, Color> Colour, string Name)[] { (p => p.Sure, "sure"), (p => p.Shaky, "shaky"), (p => p.Weak, "weak"), (p => p.Unseen, "not yet") };
        var swatches = new List<(Image, Func<GamePalette, Color>)>();
        for (var i = 0; i < colors.Length; i++)
        {
            // Columns at -330, -110, 110 and 330; the first swatch is placed at -415 and its name
            // at -305.
            var x = -330 + i * 220;
            var swatch = Ui.Node(panel, "Swatch" + i, new Vector2(0.5f, 0), new Vector2(50, 50), new Vector2(x - 85, 90));
            swatches.Add((Ui.Image(swatch, BuiltInSprites.RoundedRect, colors[i].Colour(GamePalette.Standard)), colors[i].Colour));
            Ui.Label(panel, "Legend" + i, colors[i].Name, 36, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f, 0), new Vector2(150, 60), new Vector2(x + 25, 90), TextAlignment.Left);
        }
        return swatches;
    }

    /// <summary>The second page, over the keyboard page, and the button that turns between them.</summary>
    private static void MistakesPage(Transform panel, KeyMapUI ui)
    {
        var page = Ui.Fill(panel, "MistakesPage", 20, 20, 20, 180);
        Ui.Image(page, BuiltInSprites.Panel);
        page.AddComponent<InputBlocker>();
        var ink = new Color(0.35f, 0.3f, 0.28f);
        Ui.Label(page.Transform, "ConfusionsTitle", "WHICH KEY FOR WHICH", 54, Ui.Ink, new Vector2(0.5f, 1), new Vector2(900, 80), new Vector2(0, -40));
        var confusions = Ui.Label(page.Transform, "Confusions", "", 40, ink, new Vector2(0.5f, 1), new Vector2(900, 480), new Vector2(0, -320), TextAlignment.Top);
        Ui.Label(page.Transform, "PairsTitle", "PAIRS BEFORE A MISS", 54, Ui.Ink, new Vector2(0.5f, 1), new Vector2(900, 80), new Vector2(0, -600));
        var pairs = Ui.Label(page.Transform, "Pairs", "", 40, ink, new Vector2(0.5f, 1), new Vector2(900, 320), new Vector2(0, -800), TextAlignment.Top);
        foreach (var l in new[] { confusions, pairs })
        {
            l.WordWrap = true;
            l.AutoSize = true;
            l.MaxFontSize = 40;
            l.MinFontSize = 18;
        }
        // Belongs to the panel, not the page, so it stays available while the page is hidden.
        var button = Ui.Button(panel, "PageButton", BuiltInSprites.ButtonBlue, KeyMapUI.ToMistakes, new Vector2(0, 1), new Vector2(200, 90), new Vector2(130, -80), 32);
        page.SetActive(false);
        // Needs the button to have a child named "Caption" with a Label; KeyMapUI receives that
        // label along with the button.
        ui.SetupMistakesPage(page, confusions, pairs, button, button.Transform.Find("Caption")!.Owner.GetComponent<Label>()!);
    }

    /// <summary>The menu's button to the window.</summary>
    public static Button OpenButton(Transform parent, Vector2 anchor, Vector2 position) =>
        Ui.Button(parent, "KeyMapButton", BuiltInSprites.ButtonPurple, "YOUR KEYS", anchor, new Vector2(300, 120), position, 46);
}
