/*
 * Builds the licence window hidden, after handing its text area, scroll buttons and position label
 * to a LicenceUI.
 */
using System.Numerics;
using Engine;

/// <summary>The window of the built-in licence agreement.</summary>
public static class LicenceScreens
{
    public static LicenceUI Build(Transform parent)
    {
        var screen = Ui.Fill(parent, "LicenceWindow");
        var frame = WindowFrame.Build(screen, "LICENCE", new Vector2(1010, 1700));
        var p = frame.Panel.Transform;
        // Empty here; LicenceUI receives the label. A box centred 860 below the top and 1260 high
        // spans 230 to 1490 of the window's 1700, leaving the bottom strip to the buttons.
        var body = Ui.Label(p, "Text", "", 36, Ui.Ink, new Vector2(0.5f, 1), new Vector2(880, 1260), new Vector2(0, -860), TextAlignment.TopLeft);
        var up = Ui.Button(p, "Up", BuiltInSprites.ButtonBlue, "^", new Vector2(0.5f, 0), new Vector2(150, 110), new Vector2(-330, 90), 64);
        var down = Ui.Button(p, "Down", BuiltInSprites.ButtonBlue, "v", new Vector2(0.5f, 0), new Vector2(150, 110), new Vector2(330, 90), 64);
        var position = Ui.Label(p, "Position", "", 40, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f, 0), new Vector2(460, 90), new Vector2(0, 90));
        var ui = screen.AddComponent<LicenceUI>();
        ui.Setup(body, up, down, position, frame.Close, frame.Look);
        screen.SetActive(false);
        return ui;
    }
}
