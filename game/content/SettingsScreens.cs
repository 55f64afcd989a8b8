using System.Numerics;
using Engine;

/// <summary>The settings window, its pages and rows, and the round button that opens it.</summary>
public static class SettingsScreens
{
    private const float RowHeight = 170;

    /// <summary>Rows a page holds; the window is as tall as a full page at every window shape.</summary>
    public const int RowsPerPage = 6;

    public const int PlayPage = 0;
    public const int LookPage = 1;
    public const int WordsPage = 2;

    private static readonly string[] PageNames = { "PLAY", "LOOK", "WORDS" };

    private const string NoteName = "Note";

    private static readonly string[] BuiltInRows = { "SOUND", "MUSIC", "MOTION" };

    /// <summary>
    /// Builds the window with the sound and music switches (each with its volume slider) and MOTION on
    /// its first page; a switch of its own is one more caption in <paramref name="extraRows"/>, whose
    /// buttons come back in order for <see cref="SettingsUI.AddSwitch"/>. More rows: <see cref="AddChoiceRow"/>.
    /// </summary>
    public static (SettingsUI Screen, IReadOnlyList<SettingsUI.SettingButton> Extra) Build(Transform parent, params string[] extraRows)
    {
        var screen = Ui.Fill(parent, "SettingsWindow");
        var height = 670 + RowsPerPage * RowHeight;
        var frame = WindowFrame.Build(screen, "SETTINGS", new Vector2(860, height));
        var p = frame.Panel.Transform;
        var pages = new List<(Button Tab, SceneObject Page)>();
        for (var i = 0; i < PageNames.Length; i++)
        {
            var tab = Ui.Button(p, "Tab " + PageNames[i], BuiltInSprites.ButtonPurple, PageNames[i], new Vector2(0.5f, 1), new Vector2(250, 110),
                new Vector2((i - (PageNames.Length - 1) / 2f) * 265, -250), 52);
            pages.Add((tab, Ui.Fill(p, "Page " + PageNames[i])));
        }
        var switches = new List<SettingsUI.SettingButton>();
        var sliders = new List<SettingSlider>();
        foreach (var caption in BuiltInRows.Concat(extraRows))
        {
            var row = NextRow(pages[PlayPage].Page.Transform, caption);
            switches.Add(Switch(row));
            if (sliders.Count < 2 && caption != "MOTION") sliders.Add(Slider(row));
        }
        var eula = Ui.Button(p, "Eula", BuiltInSprites.ButtonBlue, "LICENCE AGREEMENT", new Vector2(0.5f, 0), new Vector2(700, 150), new Vector2(0, 130), 56);

        var settings = screen.AddComponent<SettingsUI>();
        settings.Setup(switches[0], switches[1], switches[2], eula, frame.Close, frame.Look);
        settings.Licence = LicenceScreens.Build(parent);
        settings.AddSlider(sliders[0], m => m.GameSettingsModel.EffectsVolume, (m, v) => m.GameSettingsModel.ChangeEffectsVolume(v));
        settings.AddSlider(sliders[1], m => m.GameSettingsModel.MusicVolume, (m, v) => m.GameSettingsModel.ChangeMusicVolume(v));
        settings.SetPages(pages);
        screen.SetActive(false);
        return (settings, switches.Skip(BuiltInRows.Length).ToList());
    }

    /// <summary>The choices of the comfort settings: difficulty with the play, colours, text size and font with the look.</summary>
    public static void AddComfortRows(SettingsUI settings)
    {
        settings.AddChoice(AddChoiceRow(settings, PlayPage, "DIFFICULTY"), GameSettingsModel.DifficultyNames,
            m => (int)m.GameSettingsModel.DifficultyLevel, (m, i) => m.GameSettingsModel.ChangeDifficulty((GameDifficulty)i));
        settings.AddChoice(AddChoiceRow(settings, LookPage, "COLOURS"), GameSettingsModel.ColourNames,
            m => (int)m.GameSettingsModel.Palette, (m, i) => m.GameSettingsModel.ChangeColours((ColourPalette)i));
        var scales = GameSettingsModel.TextScales;
        settings.AddChoice(AddChoiceRow(settings, LookPage, "TEXT SIZE"), scales.Select(s => s + " %").ToList(),
            m => Math.Max(0, scales.ToList().IndexOf(m.GameSettingsModel.TextScale)), (m, i) => m.GameSettingsModel.ChangeTextScale(scales[i]));
        settings.AddChoice(AddChoiceRow(settings, LookPage, "FONT"), GameSettingsModel.FontNames,
            m => (int)m.GameSettingsModel.TextFont, (m, i) => m.GameSettingsModel.ChangeFont((TextFont)i));
        // Under the page's last row, over the licence button: said only while it is so.
        var note = Ui.Label(settings.Pages[LookPage].Page.Transform, NoteName, "", 40, new Color(0.6f, 0.2f, 0.1f), new Vector2(0.5f, 0),
            new Vector2(760, 100), new Vector2(0, 270));
        note.WordWrap = true;
        note.AutoSize = true;
        note.MaxFontSize = 40;
        note.MinFontSize = 24;
        settings.AddNote(note, m =>
            m.GameSettingsModel.TextFont == TextFont.Dyslexic && !settings.World.HasFace(ComfortLook.DyslexicFace) ? ComfortLook.FaceMissing : "");
    }

    /// <summary>
    /// One more row on a page with a choice button, bound with <see cref="SettingsUI.AddChoice"/>. A
    /// wider button (for long values) narrows the caption beside it.
    /// </summary>
    public static SettingChoice AddChoiceRow(SettingsUI settings, int page, string caption, float width = 300)
    {
        var row = NextRow(settings.Pages[page].Page.Transform, caption);
        if (width > 300)
        {
            var room = 740 - width - 20;
            row.Transform.Children[0].Owner.RequireComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(room, 120), new Vector2(room / 2, 0));
        }
        var button = Ui.Button(row.Transform, "Choice", BuiltInSprites.ButtonOrange, "", new Vector2(1, 0.5f), new Vector2(width, 130), new Vector2(-width / 2, 0));
        var big = width > 300 ? 52 : 60;
        var text = Ui.Label(button.Transform, "Value", "", big, Color.White, new Vector2(0.5f), new Vector2(width - 20, 120), new Vector2(0, 6),
            outline: new Color(0, 0, 0, 0.45f));
        text.AutoSize = true;
        text.MaxFontSize = big;
        text.MinFontSize = width > 300 ? 24 : 30;
        return new SettingChoice(button, text);
    }

    /// <summary>The next row of a page under its last one: a caption on the left.</summary>
    private static SceneObject NextRow(Transform page, string caption)
    {
        var index = 0;
        foreach (var child in page.Children)
            if (child.Owner.Name != NoteName) index++;
        if (index >= RowsPerPage) throw new InvalidOperationException($"the settings page is full: no room for {caption}");
        var row = Ui.Node(page, caption, new Vector2(0.5f, 1), new Vector2(740, 140), new Vector2(0, -420 - index * RowHeight));
        var label = Ui.Label(row.Transform, "Caption", caption, 66, Ui.Ink, new Vector2(0, 0.5f), new Vector2(420, 120), new Vector2(210, 0), TextAlignment.Left);
        label.AutoSize = true;
        label.MaxFontSize = 66;
        label.MinFontSize = 36;
        return row;
    }

    private static SettingsUI.SettingButton Switch(SceneObject row)
    {
        var button = Ui.Button(row.Transform, "Switch", BuiltInSprites.ButtonGreen, "", new Vector2(1, 0.5f), new Vector2(260, 130), new Vector2(-130, 0));
        var text = Ui.Label(button.Transform, "State", "ON", 70, Color.White, new Vector2(0.5f), new Vector2(240, 120), new Vector2(0, 6),
            outline: new Color(0, 0, 0, 0.45f));
        return new SettingsUI.SettingButton(button, text, button.Owner.GetComponent<Image>(), row.World.Resources.LoadSprite(BuiltInSprites.ButtonGrey));
    }

    /// <summary>A volume slider under the row's caption, which moves up to make room.</summary>
    private static SettingSlider Slider(SceneObject row)
    {
        var caption = row.Transform.Children[0].Owner.RequireComponent<RectTransform>();
        caption.Place(new Vector2(0, 0.5f), new Vector2(420, 80), new Vector2(210, 30));
        caption.Owner.RequireComponent<Label>().MaxFontSize = 60;
        var track = Ui.Button(row.Transform, "Volume", BuiltInSprites.RoundedRect, "", new Vector2(0, 0.5f), new Vector2(300, 40), new Vector2(150, -40));
        track.Owner.RequireComponent<Image>().Color = new Color(0.55f, 0.52f, 0.5f);
        track.Look = ButtonLook.Tint;
        var fill = Ui.Fill(track.Transform, "Fill");
        Ui.Image(fill, BuiltInSprites.RoundedRect, new Color(0.2f, 0.45f, 0.85f));
        var value = Ui.Label(row.Transform, "Percent", "100 %", 40, Ui.Ink, new Vector2(0, 0.5f), new Vector2(120, 50), new Vector2(370, -40), TextAlignment.Left);
        return new SettingSlider(track, fill.RequireComponent<RectTransform>(), value);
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
