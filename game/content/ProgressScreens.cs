/*
 * Builds the progress window once and leaves it hidden: a shared window frame is stretched over
 * the screen, filled with three labels, an export button and three charts, and handed to the
 * ProgressUI on the window's root. No results are read here, so the labels start empty and the
 * charts get only their titles and colours. OpenButton makes the menu's button on its own and
 * leaves the click to its caller.
 */
using System.Numerics;
using Engine;

/// <summary>The PROGRESS window and the menu button that opens it.</summary>
public static class ProgressScreens
{
    public static ProgressUI Build(Transform parent)
    {
        var screen = Ui.Fill(parent, "ProgressWindow");
        var frame = WindowFrame.Build(screen, "PROGRESS", new Vector2(1040, 1880));
        // The whole screen, whatever its shape (the charts need the room), below the coin counter.
        var panelRect = frame.Panel.GetComponent<RectTransform>()!.Stretch(16, 16, 16, 170);
        var p = frame.Panel.Transform;
        var trend = Ui.Label(p, "Trend", "", 44, new Color(0.1f, 0.3f, 0.6f), new Vector2(0.5f, 1), new Vector2(900, 70));
        var bests = Ui.Label(p, "Bests", "", 34, Ui.Ink, new Vector2(0.5f, 1), new Vector2(900, 60));
        var exported = Ui.Label(p, "Exported", "", 28, new Color(0.35f, 0.3f, 0.28f), Vector2.Zero, new Vector2(600, 100), align: TextAlignment.Left);
        // None of the three texts has a fixed length, so each may shrink its letters, down to size
        // 12. The two that can run long also wrap.
        foreach (var l in new[] { trend, bests, exported })
        {
            l.AutoSize = true;
            l.MinFontSize = 12;
        }
        exported.WordWrap = bests.WordWrap = true;
        var export = Ui.Button(p, "Export", BuiltInSprites.ButtonBlue, ProgressUI.ExportCaption, Vector2.Zero, new Vector2(300, 110), textSize: 52);
        // The charts start at one anchor, one size and no offset, so they lie on top of each other
        // until something else places them.
        var speed = Chart(p, "SpeedChart", "letters a minute (orange: average of 10)", ProgressUI.SpeedColor, ProgressUI.AverageColor, false);
        var accuracy = Chart(p, "AccuracyChart", "accuracy % (orange: average of 10)", ProgressUI.AccuracyColor, ProgressUI.AverageColor, false);
        var days = Chart(p, "DayChart", "letters a minute a day (UTC)", ProgressUI.DayColor, ProgressUI.DayColor, true);
        var ui = screen.AddComponent<ProgressUI>();
        ui.Setup(panelRect, trend, bests, exported, export, frame.Close, speed, accuracy, days, frame.Look);
        // Hidden only after Setup has its parts; the caller gets the ProgressUI, not the window
        // object, to show it by.
        screen.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The last argument picks bars instead of a line. The day chart passes it with one colour
    /// twice, since it has no separate average to tell apart.
    /// </summary>
    private static LineChart Chart(Transform panel, string name, string title, Color line, Color second, bool bars)
    {
        var o = Ui.Node(panel, name, new Vector2(0, 1), new Vector2(900, 400));
        var chart = o.AddComponent<LineChart>();
        chart.Build(title, line, second, bars);
        return chart;
    }

    /// <summary>The menu's button to the window.</summary>
    public static Button OpenButton(Transform parent, Vector2 anchor, Vector2 position) =>
        Ui.Button(parent, "ProgressButton", BuiltInSprites.ButtonPurple, "PROGRESS", anchor, new Vector2(300, 120), position, 46);
}
