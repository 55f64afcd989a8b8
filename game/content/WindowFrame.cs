using System.Numerics;
using Engine;

/// <summary>
/// The common frame of a meta window: a dim that blocks the pointer over the whole screen, a panel
/// with a title and a round close button, a group that fades the whole window, and its look.
/// </summary>
public static class WindowFrame
{
    public sealed record Parts(SceneObject Panel, Button Close, CanvasGroup Group, WindowLook Look);

    public static Parts Build(SceneObject screen, string title, Vector2 panelSize, Vector2? panelPosition = null)
    {
        var group = screen.AddComponent<CanvasGroup>();
        var dim = Ui.Fill(screen.Transform, "Dim");
        dim.AddComponent<InputBlocker>();
        Ui.Image(dim, BuiltInSprites.White, new Color(0.02f, 0.02f, 0.06f, 0.62f), sliced: false);
        var panel = Ui.Node(screen.Transform, "Panel", new Vector2(0.5f), panelSize, panelPosition ?? Vector2.Zero);
        Ui.Image(panel, BuiltInSprites.Panel);
        Ui.Label(panel.Transform, "Title", title, 92, Ui.Gold, new Vector2(0.5f, 1), new Vector2(panelSize.X - 340, 150), new Vector2(0, -110),
            outline: new Color(0.25f, 0.08f, 0.05f), outlineWidth: 9);
        var close = Ui.Button(panel.Transform, "Close", BuiltInSprites.ButtonRed, "X", new Vector2(1, 1), new Vector2(120, 120), new Vector2(-85, -85), 70);
        var look = screen.AddComponent<WindowLook>();
        look.Setup(group, panel.Transform);
        return new Parts(panel, close, group, look);
    }

    /// <summary>A label that shrinks its font until an amount of any width fits.</summary>
    public static Label Amount(Transform parent, string name, float size, Color color, Vector2 anchor, Vector2 box, Vector2 position)
    {
        var label = Ui.Label(parent, name, "0", size, color, anchor, box, position, outline: new Color(0.25f, 0.12f, 0.02f), outlineWidth: size * 0.08f);
        label.AutoSize = true;
        label.MaxFontSize = size;
        label.MinFontSize = 20;
        return label;
    }
}
