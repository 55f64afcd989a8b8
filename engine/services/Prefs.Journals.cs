namespace Engine;

public sealed partial class Prefs
{
    private const string JournalExtension = ".jsonl";

    private readonly Dictionary<string, PrefsJournal> _journals = new(StringComparer.Ordinal);

    /// <summary>
    /// The journal <paramref name="name"/> of this store: a file of its own in the store's folder
    /// ("prefs.NAME.jsonl"), or memory for a store without a file. Opened once; later calls get the same
    /// journal, whatever <paramref name="isRecord"/> they give.
    /// </summary>
    /// <param name="isRecord">Whether a line read from the file is a record; any other line makes the file damaged.</param>
    public PrefsJournal Journal(string name, Func<string, bool> isRecord)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(isRecord);
        if (name.IndexOfAny(['/', '\\', ':', '.']) >= 0 || name != Path.GetFileName(name))
            throw new ArgumentException("A journal's name is a plain word.", nameof(name));
        if (_journals.TryGetValue(name, out var journal)) return journal;
        var path = FilePath == null ? null : Path.Combine(Path.GetDirectoryName(FilePath)!, Path.GetFileNameWithoutExtension(FilePath) + "." + name + JournalExtension);
        journal = PrefsJournal.Open(path, _log, isRecord);
        _journals[name] = journal;
        return journal;
    }
}
