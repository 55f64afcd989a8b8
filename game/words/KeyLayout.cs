/// <summary>The letter rows of a physical keyboard, as the on-screen keyboard and the key map draw them.</summary>
public enum KeyLayout
{
    Qwerty = 0,
    Qwertz = 1,
    Azerty = 2,
    Dvorak = 3,
    Colemak = 4,
}

public static class KeyLayouts
{
    public static readonly IReadOnlyList<KeyLayout> All = Enum.GetValues<KeyLayout>();

    /// <summary>The letter keys row by row, top first; punctuation keys of the real layouts are left out.</summary>
    public static IReadOnlyList<string> Rows(KeyLayout layout) => layout switch
    {
        KeyLayout.Qwertz => ["qwertzuiop", "asdfghjkl", "yxcvbnm"],
        KeyLayout.Azerty => ["azertyuiop", "qsdfghjklm", "wxcvbn"],
        KeyLayout.Dvorak => ["pyfgcrl", "aoeuidhtns", "qjkxbmwvz"],
        KeyLayout.Colemak => ["qwfpgjluy", "arstdhneio", "zxcvbkm"],
        _ => ["qwertyuiop", "asdfghjkl", "zxcvbnm"],
    };

    /// <summary>The option's and the setting's spelling: lower case.</summary>
    public static string Name(KeyLayout layout) => layout.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out KeyLayout layout)
    {
        layout = KeyLayout.Qwerty;
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var l in All)
        {
            if (string.Equals(Name(l), text.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                layout = l;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The rows the keyboard shows for a pack: the layout's letter rows, after a row on top of the pack's
    /// letters that the layout has no key for (none for a to z only).
    /// </summary>
    public static IReadOnlyList<string> RowsWith(KeyLayout layout, string extraLetters)
    {
        var rows = Rows(layout).ToList();
        var onKeys = rows.SelectMany(r => r).ToHashSet();
        var extra = new string(extraLetters.Where(c => !onKeys.Contains(c)).Distinct().ToArray());
        if (extra.Length > 0) rows.Insert(0, extra);
        return rows;
    }
}
