using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The packs a player can choose: the configuration's names (English, the default), the packs built
/// into the game, every .txt file of the words folder in the progress folder, and a file given at start.
/// A pack that does not read is refused with its line and the previous pack stays.
/// </summary>
public sealed class WordLibrary
{
    /// <summary>The configuration's names: the levels' default words.</summary>
    public const string ConfigurationPackId = "en";

    public const string ConfigurationPackName = "English";

    /// <summary>The settings name a folder file by this prefix and its file name, never by a path.</summary>
    public const string FolderPrefix = "words/";

    public const string FolderName = "words";

    /// <summary>Files of the words folder looked at, in name order: a folder of thousands is not read whole.</summary>
    public const int MaxFolderFiles = 64;

    public static readonly IReadOnlyList<string> BuiltInIds = ["en-common", "de", "fr", "es", "pt", "pl", "code"];

    private static readonly Dictionary<string, WordPack> BuiltInPacks = new();
    private static readonly ConditionalWeakTable<World, WordLibrary> PerWorld = new();

    private readonly string? _folder;
    private readonly Dictionary<string, (DateTime Written, long Length, WordPackReading Reading)> _folderFiles = new(StringComparer.Ordinal);
    private readonly HashSet<(string Pack, int Length)> _warned = new();
    private readonly List<string> _refusals = new();
    private readonly HashSet<string> _refusalsSaid = new();
    private readonly EngineLog? _log;

    /// <param name="folder">The words folder; null for none (a world without a progress folder).</param>
    public WordLibrary(string? folder, EngineLog? log = null)
    {
        _log = log;
        _folder = folder == null ? null : Path.GetFullPath(folder);
    }

    /// <summary>The library of a world: its words folder is the one in the world's progress folder.</summary>
    public static WordLibrary Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return PerWorld.GetValue(world, w => new WordLibrary(w.App.DataDirectory is { } d ? Path.Combine(d, FolderName) : null, w.Log));
    }

    public string? Folder => _folder;

    /// <summary>A pack given at start (<c>--words FILE</c>): used for this run until another is chosen.</summary>
    public WordPack? StartPack { get; private set; }

    /// <summary>The lines of the folder's files that were refused at the last scan.</summary>
    public IReadOnlyList<string> Refusals => _refusals;

    /// <summary>The pack built into the game under this tag, or null.</summary>
    public static WordPack? BuiltIn(string id)
    {
        lock (BuiltInPacks)
        {
            if (BuiltInPacks.TryGetValue(id, out var kept)) return kept;
            if (!BuiltInIds.Contains(id)) return null;
            using var stream = typeof(WordLibrary).Assembly.GetManifestResourceStream($"content.words.{id}.txt");
            if (stream == null) return null;
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            var reading = WordPackReader.Read(memory.ToArray(), id, id, id);
            if (reading.Pack == null) return null;
            BuiltInPacks[id] = reading.Pack;
            return reading.Pack;
        }
    }

    public void UseStartPack(WordPack? pack)
    {
        StartPack = pack;
        StartUsesConfiguration = false;
    }

    /// <summary>The configuration's names for this run (<c>--words en</c>), whatever the setting.</summary>
    public void UseConfigurationForStart()
    {
        StartPack = null;
        StartUsesConfiguration = true;
    }

    public bool StartUsesConfiguration { get; private set; }

    /// <summary>
    /// What <c>--words</c> names: a built-in pack's tag (<c>en</c> for the configuration's names) or a word file.
    /// Null pack and false with the reason when the file is refused.
    /// </summary>
    public static bool TryStartWords(string value, out WordPack? pack, out string line)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value);
        pack = null;
        line = "";
        if (value == ConfigurationPackId)
        {
            line = $"{ConfigurationPackName} (the configuration's names)";
            return true;
        }
        if (!File.Exists(value) && BuiltIn(value) is { } builtIn)
        {
            pack = builtIn;
            line = $"{builtIn.Name}: {builtIn.Words.Count} words";
            return true;
        }
        if (!File.Exists(value))
        {
            line = $"{value}: no such file, and no pack of that name (packs: {ConfigurationPackId}, {string.Join(", ", BuiltInIds)})";
            return false;
        }
        var reading = WordPackReader.ReadFile(value, "file:" + Path.GetFileName(value));
        pack = reading.Pack;
        line = reading.Line;
        return reading.Ok;
    }

    /// <summary>The pack whose words the levels draw: the start pack, else the chosen one; null for the configuration's names.</summary>
    public WordPack? Active(string? chosenId)
    {
        if (StartPack != null) return StartPack;
        if (StartUsesConfiguration) return null;
        if (string.IsNullOrEmpty(chosenId) || chosenId == ConfigurationPackId) return null;
        var pack = Find(chosenId, out var refusal);
        // The chosen pack went (a file deleted or broken since): the configuration's names stand in, said once.
        if (pack == null && _refusalsSaid.Add(refusal!)) _log?.LogWarning($"The chosen words are not used: {refusal}.");
        return pack;
    }

    /// <summary>The pack under an id of the WORDS setting; null with the reason when there is none or it does not read.</summary>
    public WordPack? Find(string id, out string? refusal)
    {
        refusal = null;
        if (id.StartsWith(FolderPrefix, StringComparison.Ordinal))
        {
            var path = FolderFilePath(id[FolderPrefix.Length..]);
            if (path == null)
            {
                refusal = $"{id}: not a file of the words folder";
                return null;
            }
            var reading = ReadFolderFile(path);
            refusal = reading.Ok ? null : reading.Line;
            return reading.Pack;
        }
        var pack = BuiltIn(id);
        if (pack == null) refusal = $"{id}: no such pack";
        return pack;
    }

    /// <summary>
    /// Every pack to choose from, in the order WORDS cycles them: the configuration's names, the built-in
    /// packs, then the words folder's files that read. The folder is looked at again on each call.
    /// </summary>
    public IReadOnlyList<WordPack?> Choices()
    {
        var list = new List<WordPack?> { null };
        foreach (var id in BuiltInIds)
        {
            if (BuiltIn(id) is { } p) list.Add(p);
        }
        _refusals.Clear();
        foreach (var path in FolderFiles())
        {
            var reading = ReadFolderFile(path);
            if (reading.Pack != null) list.Add(reading.Pack);
            else _refusals.Add(reading.Line);
        }
        return list;
    }

    /// <summary>Warns once per pack and length that the pack has no word of the length a level asks for.</summary>
    public void WarnNearest(WordPack pack, int asked, int used, EngineLog log)
    {
        if (!_warned.Add((pack.Id, asked))) return;
        log.LogWarning($"The word pack {pack.Name} has no words of {asked} letters: names of {used} letters stand in for them.");
    }

    /// <summary>A file of the words folder by its bare name; null for anything that could lead out of it.</summary>
    public string? FolderFilePath(string fileName)
    {
        if (_folder == null || string.IsNullOrWhiteSpace(fileName)) return null;
        if (fileName != Path.GetFileName(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName is "." or "..") return null;
        if (!fileName.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)) return null;
        var full = Path.GetFullPath(Path.Combine(_folder, fileName));
        return Path.GetDirectoryName(full) == _folder ? full : null;
    }

    private IEnumerable<string> FolderFiles()
    {
        if (_folder == null || !Directory.Exists(_folder)) return [];
        try
        {
            return Directory.EnumerateFiles(_folder, "*.txt", SearchOption.TopDirectoryOnly)
                .Where(p => FolderFilePath(Path.GetFileName(p)) != null)
                .OrderBy(p => p, StringComparer.Ordinal).Take(MaxFolderFiles).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    // Read again only when the file changed since it was last read.
    private WordPackReading ReadFolderFile(string path)
    {
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
        if (_folderFiles.TryGetValue(name, out var kept) && kept.Written == stamp.Item1 && kept.Length == stamp.Item2) return kept.Reading;
        var reading = WordPackReader.ReadFile(path, FolderPrefix + name);
        _folderFiles[name] = (stamp.Item1, stamp.Item2, reading);
        return reading;
    }
}
