using System.Numerics;
using Engine;

/// <summary>
/// The on-screen keyboard: the familiar rows, one key per character the names use, and a DEL key
/// that lets go of the aimed zombie. Across the whole bottom edge; in a landscape window the keys
/// are wider and lower, so the keyboard stays a strip and the battle keeps most of the window.
/// </summary>
public static class KeyboardLayout
{
    public static readonly string[] Rows = { "qwertyuiop", "asdfghjkl", "zxcvbnm" };

    /// <summary>A key's width and height in canvas units, and the panel's height, for one window shape.</summary>
    public readonly record struct Shape(float KeyWidth, float KeyHeight, float FontSize)
    {
        public float PanelHeight => Rows.Length * KeyHeight + (Rows.Length + 1) * Gap + 60;
    }

    public static readonly Shape Portrait = new(98, 150, 70);
    public static readonly Shape Landscape = new(150, 100, 62);

    public const float KeyWidth = 98;
    public const float KeyHeight = 150;
    public const float Gap = 10;
    public static float PanelHeight => Portrait.PanelHeight;

    public static IEnumerable<char> Characters => Rows.SelectMany(r => r);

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
        var keys = new List<(RectTransform Key, Label Letter, int Row, int Index)>();
        for (var row = 0; row < Rows.Length; row++)
        {
            for (var i = 0; i < Rows[row].Length; i++)
            {
                var key = Rows[row][i].ToString();
                keys.Add(AddKey(panel, script, "Key_" + key, key, key.ToUpperInvariant(), row, i));
            }
        }
        // To the right of the last row, under the top row's last keys.
        keys.Add(AddKey(panel, script, "Key_Backspace", KeyboardScript.DropAimKey, "DEL", Rows.Length - 1, -1));
        panel.AddComponent<KeyboardShape>().Setup(rect, keys);
        screen.Setup(script);
        return script;
    }

    private static (RectTransform, Label, int, int) AddKey(SceneObject panel, KeyboardScript script, string name, string key, string caption, int row, int index)
    {
        var button = Ui.Button(panel.Transform, name, BuiltInSprites.KeyCap, "", new Vector2(0.5f, 0), new Vector2(KeyWidth, KeyHeight));
        var letter = Ui.Label(button.Transform, "Letter", caption, 70, Ui.Ink, new Vector2(0.5f), new Vector2(KeyWidth, KeyHeight), new Vector2(0, 8));
        button.PressedScale = 0.9f;
        // Keys make their own sounds (a hit, a miss); a tap sound on top would only blur them.
        button.ClickSound = null;
        script.AddKey(button, key);
        return (button.Owner.RequireComponent<RectTransform>(), letter, row, index);
    }

    /// <summary>Places the keys for a shape; index -1 is the DEL key at the right of its row.</summary>
    public static void Arrange(RectTransform panel, IReadOnlyList<(RectTransform Key, Label Letter, int Row, int Index)> keys, Shape shape)
    {
        panel.SizeDelta = panel.SizeDelta with { Y = shape.PanelHeight };
        var topWidth = RowWidth(Rows[0].Length, shape);
        foreach (var (key, letter, row, index) in keys)
        {
            var y = shape.PanelHeight - 30 - shape.KeyHeight / 2 - row * (shape.KeyHeight + Gap) - Gap;
            float x, width = shape.KeyWidth;
            if (index < 0)
            {
                width = (topWidth - RowWidth(Rows[row].Length, shape)) / 2 - Gap;
                x = topWidth / 2 - width / 2;
            }
            else
            {
                x = -RowWidth(Rows[row].Length, shape) / 2 + shape.KeyWidth / 2 + index * (shape.KeyWidth + Gap);
            }
            key.SizeDelta = new Vector2(width, shape.KeyHeight);
            key.AnchoredPosition = new Vector2(x, y);
            letter.Owner.RequireComponent<RectTransform>().SizeDelta = new Vector2(width, shape.KeyHeight);
            letter.FontSize = index < 0 ? shape.FontSize * 0.77f : shape.FontSize;
        }
    }

    private static float RowWidth(int keys, Shape shape) => keys * shape.KeyWidth + (keys - 1) * Gap;
}
