/*
 * Builds the settings window, whose height follows the number of switches, and the gear button
 * that leads to it. Build joins the three built-in captions with the caller's own, makes a row for
 * each, and gives the first three to SettingsUI through Setup. The remaining switches go back to
 * the caller, who must bind them with AddSwitch. The window is returned switched off.
 */
using System.Numerics;
using Engine;

/// <summary>The settings window and the round button that opens it.</summary>
public static class SettingsScreens
{
    private const float RowHeight = 170;

    /// <summary>
    /// The order matters: Build passes the first three switches to Setup by position, so moving a
    /// caption here would put it beside another setting's switch.
    /// </summary>
    private static readonly string[] BuiltInRows = { "SOUND", "MUSIC", "VIBRATION" };

    /// <summary>
    /// Builds the window with one row per switch; a switch of its own is one more caption in
    /// <paramref name="extraRows"/>, whose buttons come back in order for <see cref="SettingsUI.AddSwitch"/>.
    /// </summary>
    public static (SettingsUI Screen, IReadOnlyList<SettingsUI.SettingButton> Extra) Build(Transform parent, params string[] extraRows)
    {
        var screen = Ui.Fill(parent, "SettingsWindow");
        var rows = BuiltInRows.Concat(extraRows).ToArray();
        // The fixed 520 holds the title and the licence button, so the gap above that button stays
        // the same for any number of rows. Five rows give 1370: the last row ends 1020 below the
        // top and the button starts at 1165, 145 further down.
        var height = 520 + rows.Length * RowHeight;
        var frame = WindowFrame.Build(screen, "SETTINGS", new Vector2(860, height));
        var p = frame.Panel.Transform;
        var switches = new List<SettingsUI.SettingButton>();
        for (var i = 0; i < rows.Length; i++) switches.Add(Row(p, rows[i], -270 - i * RowHeight));
        var eula = Ui.Button(p, "Eula", BuiltInSprites.ButtonBlue, "LICENCE AGREEMENT", new Vector2(0.5f, 0), new Vector2(700, 150), new Vector2(0, 130), 56);

        var settings = screen.AddComponent<SettingsUI>();
        settings.Setup(switches[0], switches[1], switches[2], eula, frame.Close, frame.Look);
        screen.SetActive(false);
        // Skipping the built-in rows leaves the caller's switches in the order of extraRows, and
        // an empty list if there were none.
        return (settings, switches.Skip(BuiltInRows.Length).ToList());
    }

    private static SettingsUI.SettingButton Row(Transform panel, string caption, float y)
    {
        var row = Ui.Node(panel, caption, new Vector2(0.5f, 1), new Vector2(740, 140), new Vector2(0, y));
        Ui.Label(row.Transform, "Caption", caption, 66, Ui.Ink, new Vector2(0, 0.5f), new Vector2(440, 120), new Vector2(220, 0), TextAlignment.Left);
        var button = Ui.Button(row.Transform, "Switch", BuiltInSprites.ButtonGreen, "", new Vector2(1, 0.5f), new Vector2(260, 130), new Vector2(-130, 0));
        var text = Ui.Label(button.Transform, "State", "ON", 70, Color.White, new Vector2(0.5f), new Vector2(240, 120), new Vector2(0, 6),
            outline: new Color(0, 0, 0, 0.45f));
        // The switch carries its own background image and the grey sprite, so its look can change
        // without another lookup or load.
        return new SettingsUI.SettingButton(button, text, button.Owner.GetComponent<Image>(), panel.Owner.World.Resources.LoadSprite(BuiltInSprites.ButtonGrey));
    }

    /// <summary>The round button with a gear that opens the settings.</summary>
    public static Button OpenButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        var button = Ui.Button(parent, "SettingsButton", BuiltInSprites.PanelDark, "", anchor, new Vector2(140, 140), position);
        var icon = Ui.Node(button.Transform, "Gear", new Vector2(0.5f), new Vector2(110, 110));
        Ui.Image(icon, BuiltInSprites.Gear, sliced: false);
        return button;
    }
}
