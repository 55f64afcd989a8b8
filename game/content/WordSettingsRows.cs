using System.Numerics;
using Engine;

/// <summary>
/// The settings' words page: WORDS cycles the packs (name and word count; the words folder is looked
/// at each time the window opens), LAYOUT the keyboards, ACCENTS exact or forgiving. Files of the
/// folder that do not read are listed under the rows with their reason.
/// </summary>
public static class WordSettingsRows
{
    public static readonly IReadOnlyList<string> AccentNames = ["FORGIVING", "EXACT"];

    public static void Add(SettingsUI settings)
    {
        var page = settings.Pages[SettingsScreens.WordsPage].Page.Transform;
        // A pack's name is longer than a switch's word: its button takes most of the row.
        var words = SettingsScreens.AddChoiceRow(settings, SettingsScreens.WordsPage, "WORDS", 500);
        var layout = SettingsScreens.AddChoiceRow(settings, SettingsScreens.WordsPage, "LAYOUT");
        var accents = SettingsScreens.AddChoiceRow(settings, SettingsScreens.WordsPage, "ACCENTS");
        // Under the rows (made after them: a page places its rows by how many children it has).
        var notes = Ui.Label(page, "WordNotes", "", 34, new Color(0.6f, 0.18f, 0.14f), new Vector2(0.5f, 1), new Vector2(740, 300), new Vector2(0, -940),
            TextAlignment.Left);
        notes.AutoSize = true;
        notes.MaxFontSize = 34;
        notes.MinFontSize = 18;
        IReadOnlyList<WordPack?> choices = [];
        settings.AddChoice(words, p =>
        {
            var library = WordLibrary.Of(p.World);
            choices = library.Choices();
            notes.Text = string.Join("\n", library.Refusals.Take(4));
            var active = library.Active(p.GameSettingsModel.WordPack);
            var index = Math.Max(0, choices.ToList().FindIndex(c => c?.Id == active?.Id));
            if (library.StartPack != null && active != null && !choices.Contains(active))
            {
                // A file given at start is listed while it is in use.
                choices = choices.Append(active).ToList();
                index = choices.Count - 1;
            }
            return (choices.Select(c => Caption(c, p.World)).ToList(), index);
        }, (p, i) =>
        {
            var chosen = choices[i];
            // Choosing in the window ends a start file's run.
            WordLibrary.Of(p.World).UseStartPack(null);
            p.GameSettingsModel.ChangeWordPack(chosen?.Id ?? WordLibrary.ConfigurationPackId);
        });
        settings.AddChoice(layout, KeyLayouts.All.Select(l => KeyLayouts.Name(l).ToUpperInvariant()).ToList(),
            m => (int)m.GameSettingsModel.KeyLayout, (m, i) => m.GameSettingsModel.ChangeLayout(KeyLayouts.All[i]));
        settings.AddChoice(accents, AccentNames,
            m => (int)m.GameSettingsModel.AccentMode, (m, i) => m.GameSettingsModel.ChangeAccents((AccentMode)i));
    }

    /// <summary>"Deutsch · 4000"; the configuration's names count the names it holds.</summary>
    public static string Caption(WordPack? pack, World world)
    {
        if (pack != null) return $"{pack.Name} · {pack.Words.Count}";
        var names = world.FindFirst<RemoteConfigsService>(includeInactive: true)?.EnemiesNameConfigs?.names?.Count;
        return names is { } n ? $"{WordLibrary.ConfigurationPackName} · {n}" : WordLibrary.ConfigurationPackName;
    }
}
