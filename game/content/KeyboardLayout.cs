using System.Numerics;
using Engine;

/// <summary>
/// The on-screen keyboard: the letter rows of the player's layout, a row of the word pack's own
/// letters when it has any, one key per character, and a DEL key that lets go of the aimed zombie.
/// Across the whole bottom edge; in a landscape window the keys are wider and lower, so the keyboard
/// stays a strip and the battle keeps most of the window.
/// </summary>
public static class KeyboardLayout
{
    /// <summary>The rows a keyboard starts with (QWERTY).</summary>
    public static readonly string[] Rows = KeyLayouts.Rows(KeyLayout.Qwerty).ToArray();

    /// <summary>A key's width and height in canvas units, and the panel's height, for one window shape.</summary>
    public readonly record struct Shape(float KeyWidth, float KeyHeight, float FontSize)
    {
        public float PanelHeight => PanelHeightFor(Rows.Length);

        public float PanelHeightFor(int rows) => rows * KeyHeight + (rows + 1) * Gap + 60;
    }

    public static readonly Shape Portrait = new(98, 150, 70);
    public static readonly Shape Landscape = new(150, 100, 62);

    public const float KeyWidth = 98;
    public const float KeyHeight = 150;
    public const float Gap = 10;
    public static float PanelHeight => Portrait.PanelHeight;

    public static IEnumerable<char> Characters => Rows.SelectMany(r => r);

    /// <summary>Every letter a name of any pack may hold: the rows above first, then the marked letters.</summary>
    public static readonly string Letters = new(Rows.SelectMany(r => r).Concat(Alphabet.Known).Distinct().ToArray());

    /// <summary>Builds the key panel under <paramref name="parent"/> and wires every key to the script.</summary>
    public static KeyboardScript Build(Transform parent, GameKeyboardUI screen)
    {
        var panel = Ui.Node(parent, "Keyboard", new Vector2(0.5f, 0), new Vector2(0, PanelHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var rect = panel.RequireComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.UnitX;
        Ui.Image(panel, BuiltInSprites.PanelDark);
        var script = screen.Owner.AddComponent<KeyboardScript>();
        script.Setup(panel);
        panel.AddComponent<KeyboardShape>();
        SetRows(script, Rows);
        screen.Setup(script);
        return script;
    }

    /// <summary>The rows of the player's layout with the active pack's own letters, cased by the pack's language.</summary>
    public static void ApplyWords(KeyboardScript script, GameSettingsModel settings)
    {
        var pack = WordLibrary.Of(script.World).Active(settings.WordPack);
        script.Casing = WordText.CultureOf(pack?.Language);
        SetRows(script, KeyLayouts.RowsWith(settings.KeyLayout, pack?.ExtraLetters ?? ""));
    }

    /// <summary>Puts these letter rows on the keyboard, in place of the keys it had; the same rows again change nothing.</summary>
    public static void SetRows(KeyboardScript script, IReadOnlyList<string> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (script.Rows.SequenceEqual(rows)) return;
        var panel = script.Panel;
        script.ClearKeys();
        var keys = new List<(RectTransform Key, Label Letter, int Row, int Index)>();
        for (var row = 0; row < rows.Count; row++)
        {
            for (var i = 0; i < rows[row].Length; i++)
            {
                var key = rows[row][i].ToString();
                keys.Add(AddKey(panel, script, "Key_" + key, key, key.ToUpper(script.Casing), row, i));
            }
        }
        // To the right of the bottom row.
        keys.Add(AddKey(panel, script, "Key_Backspace", KeyboardScript.DropAimKey, "DEL", rows.Count - 1, -1));
        script.SetRows(rows);
        panel.RequireComponent<KeyboardShape>().Setup(panel.RequireComponent<RectTransform>(), keys);
    }

    private static (RectTransform, Label, int, int) AddKey(SceneObject panel, KeyboardScript script, string name, string key, string caption, int row, int index)
    {
        var button = Ui.Button(panel.Transform, name, BuiltInSprites.KeyCap, "", new Vector2(0.5f, 0), new Vector2(KeyWidth, KeyHeight));
        // Typed on the real keyboard already; the focus ring passes them by.
        button.Focusable = false;
        var letter = Ui.Label(button.Transform, "Letter", caption, 70, Ui.Ink, new Vector2(0.5f), new Vector2(KeyWidth, KeyHeight), new Vector2(0, 8));
        button.PressedScale = 0.9f;
        // Keys make their own sounds (a hit, a miss); a tap sound on top would only blur them.
        button.ClickSound = null;
        script.AddKey(button, key);
        return (button.Owner.RequireComponent<RectTransform>(), letter, row, index);
    }

    /// <summary>
    /// Places the keys for a shape; index -1 is the DEL key, at the right of the third row. The widest
    /// row sets the width: a row with more keys than it (a pack's own letters) gets narrower keys.
    /// </summary>
    public static void Arrange(RectTransform panel, IReadOnlyList<(RectTransform Key, Label Letter, int Row, int Index)> keys, Shape shape)
    {
        var counts = new Dictionary<int, int>();
        foreach (var k in keys.Where(k => k.Index >= 0)) counts[k.Row] = counts.GetValueOrDefault(k.Row) + 1;
        var rowCount = counts.Count == 0 ? 1 : counts.Keys.Max() + 1;
        var height = shape.PanelHeightFor(rowCount);
        panel.SizeDelta = panel.SizeDelta with { Y = height };
        // The letter rows of the layouts are at most ten keys; a longer row of a pack's letters gets narrower keys.
        var fullWidth = RowWidth(10, shape.KeyWidth);
        var delRow = keys.FirstOrDefault(k => k.Index < 0).Row;
        foreach (var (key, letter, row, index) in keys)
        {
            var y = height - 30 - shape.KeyHeight / 2 - row * (shape.KeyHeight + Gap) - Gap;
            var n = counts.GetValueOrDefault(row);
            var keyWidth = Math.Min(shape.KeyWidth, (fullWidth - (n - 1) * Gap) / Math.Max(1, n));
            var start = -RowWidth(n, keyWidth) / 2;
            var del = 0f;
            if (row == delRow)
            {
                // DEL takes the room right of the row; where that is too little, row and DEL share the width.
                del = (fullWidth - RowWidth(n, keyWidth)) / 2 - Gap;
                if (del < 1.5f * shape.KeyWidth)
                {
                    del = 1.5f * shape.KeyWidth;
                    keyWidth = Math.Min(keyWidth, (fullWidth - del - n * Gap) / n);
                    start = -fullWidth / 2;
                }
            }
            float x, width = keyWidth;
            if (index < 0)
            {
                width = del;
                x = start + RowWidth(n, keyWidth) + Gap + del / 2;
            }
            else
            {
                x = start + keyWidth / 2 + index * (keyWidth + Gap);
            }
            key.SizeDelta = new Vector2(width, shape.KeyHeight);
            key.AnchoredPosition = new Vector2(x, y);
            letter.Owner.RequireComponent<RectTransform>().SizeDelta = new Vector2(width, shape.KeyHeight);
            letter.FontSize = index < 0 ? shape.FontSize * 0.77f : shape.FontSize * Math.Min(1, keyWidth / shape.KeyWidth);
        }
    }

    private static float RowWidth(int keys, float keyWidth) => keys * keyWidth + Math.Max(0, keys - 1) * Gap;
}
