using System.Numerics;
using Engine;

/// <summary>The on-screen keyboard: the familiar rows, one key per character the names use.</summary>
public static class KeyboardLayout
{
    public static readonly string[] Rows = { "qwertyuiop", "asdfghjkl", "zxcvbnm" };

    public const float KeyWidth = 98;
    public const float KeyHeight = 150;
    public const float Gap = 10;
    public const float PanelHeight = 3 * KeyHeight + 4 * Gap + 60;

    public static IEnumerable<char> Characters => Rows.SelectMany(r => r);

    /// <summary>Builds the key panel under <paramref name="parent"/> and wires every key to the script.</summary>
    public static KeyboardScript Build(Transform parent, GameKeyboardUI screen)
    {
        // Across the whole bottom edge, whatever the canvas width.
        var panel = Ui.Node(parent, "Keyboard", new Vector2(0.5f, 0), new Vector2(0, PanelHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var rect = panel.RequireComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.UnitX;
        Ui.Image(panel, BuiltInSprites.PanelDark);
        var script = screen.Owner.AddComponent<KeyboardScript>();
        script.Setup(panel);
        for (var row = 0; row < Rows.Length; row++)
        {
            var keys = Rows[row];
            var rowWidth = keys.Length * KeyWidth + (keys.Length - 1) * Gap;
            var y = PanelHeight - 30 - KeyHeight / 2 - row * (KeyHeight + Gap) - Gap;
            for (var i = 0; i < keys.Length; i++)
            {
                var x = -rowWidth / 2 + KeyWidth / 2 + i * (KeyWidth + Gap);
                var key = keys[i].ToString();
                var button = Ui.Button(panel.Transform, "Key_" + key, BuiltInSprites.KeyCap, "", new Vector2(0.5f, 0),
                    new Vector2(KeyWidth, KeyHeight), new Vector2(x, y));
                Ui.Label(button.Transform, "Letter", key.ToUpperInvariant(), 70, Ui.Ink, new Vector2(0.5f), new Vector2(KeyWidth, KeyHeight), new Vector2(0, 8));
                button.PressedScale = 0.9f;
                // A key's sound is the battle's: the shot, the hit or the miss it causes.
                button.ClickSound = null;
                script.AddKey(button, key);
            }
        }
        // Lets go of the aimed zombie; to the right of the last row, under the top row's last keys.
        var topWidth = Rows[0].Length * KeyWidth + (Rows[0].Length - 1) * Gap;
        var lastWidth = Rows[^1].Length * KeyWidth + (Rows[^1].Length - 1) * Gap;
        var dropWidth = (topWidth - lastWidth) / 2 - Gap;
        var dropY = PanelHeight - 30 - KeyHeight / 2 - (Rows.Length - 1) * (KeyHeight + Gap) - Gap;
        var drop = Ui.Button(panel.Transform, "Key_Backspace", BuiltInSprites.KeyCap, "", new Vector2(0.5f, 0),
            new Vector2(dropWidth, KeyHeight), new Vector2(topWidth / 2 - dropWidth / 2, dropY));
        Ui.Label(drop.Transform, "Letter", "DEL", 54, Ui.Ink, new Vector2(0.5f), new Vector2(dropWidth, KeyHeight), new Vector2(0, 8));
        drop.PressedScale = 0.9f;
        script.AddKey(drop, KeyboardScript.DropAimKey);
        screen.Setup(script);
        return script;
    }
}
