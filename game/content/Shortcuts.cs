using System.Numerics;
using Engine;

/// <summary>
/// A menu button's key: the button takes it as its shortcut and shows it in a small badge at its top
/// right corner, so a keyboard player sees what to press.
/// </summary>
public static class Shortcuts
{
    public const float BadgeSize = 56;

    /// <summary>
    /// Gives <paramref name="button"/> the shortcut <paramref name="key"/> and its badge, centred on its
    /// top right corner (or the bottom right one, <paramref name="below"/>, where a button sits just over it).
    /// </summary>
    public static Button Give(Button button, char key, bool below = false)
    {
        button.Shortcut = char.ToUpperInvariant(key);
        // Half outside the button, clear of its caption.
        Badge(button, char.ToUpperInvariant(key).ToString(), BadgeSize, new Vector2(1, below ? 0 : 1), new Vector2(6, below ? -2 : 2));
        return button;
    }

    private static void Badge(Button button, string text, float width, Vector2 anchor, Vector2 position)
    {
        var badge = Ui.Node(button.Transform, "Shortcut", anchor, new Vector2(width, BadgeSize), position);
        Ui.Image(badge, BuiltInSprites.RoundedRect, new Color(0.08f, 0.08f, 0.14f, 0.92f));
        var label = Ui.Label(badge.Transform, "Key", text, 44, Color.White, new Vector2(0.5f), new Vector2(width - 8, BadgeSize - 6), new Vector2(0, 2));
        label.AutoSize = true;
        label.MaxFontSize = 44;
        label.MinFontSize = 24;
    }
}
