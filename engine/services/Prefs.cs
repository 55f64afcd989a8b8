using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store: text and integer values by key, kept in one JSON file. Changes live in memory
/// until <see cref="Save"/>, which hands the whole store to its writer, a thread kept for writing the
/// preferences, and returns at once: a slow disk never holds up the frame. The writer replaces the file
/// atomically: a temporary file in the same folder is written, flushed to disk and renamed over the old
/// one, so a save cut off half-way leaves the last saved file intact. Saves handed over while one is
/// being written fold into the newest, so the file only ever moves forward.
/// </summary>
/// <remarks>
/// A file that does not read is logged, moved aside (never deleted) and the store starts empty. If it
/// cannot be moved aside, the store refuses to save over it and works in memory only.
/// </remarks>
public sealed partial class Prefs
{
    public const string FileName = "prefs.json";
    public const string DirectoryVariable = "MORLISK_PREFS_DIR";
    public const string ProductFolder = "Morlisk";

    private const int FormatVersion = 1;
    private const string TempSuffix = ".tmp";
    private const string ValueFileMarker = ".value-";
    private const string ValueFileExtension = ".txt";

    /// <summary>How long a pause or the end of the run waits for the writer: a disk that is slower still loses only the last changes.</summary>
    public static readonly TimeSpan WriteWaitBound = TimeSpan.FromSeconds(5);

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly System.Text.UTF8Encoding Utf8Strict = new(false, true);
    private static readonly System.Text.UTF8Encoding Utf8Lenient = new(false, false);

    /// <summary>A text longer than this is kept in a file of its own, written only when it changes.</summary>
    public const int LargeValueLength = 16 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Key -> the file (in the store's folder) that holds its large text as last saved or loaded, and
    // that text. The writer's own: only the writer thread touches it once the store is open.
    private readonly Dictionary<string, (string Name, string Text)> _valueFiles = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private readonly PrefsWriter _writer = new();
    private bool _dirty;
    private bool _saveBlocked;
    private volatile bool _writeFailed;

    private Prefs(string? filePath, EngineLog? log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>The file this store saves to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Test hook: wraps the temporary file's stream while the writer writes it (on the writer's thread).</summary>
    internal Func<Stream, Stream>? SaveStreamWrapper { get; set; }

    /// <summary>A store without a file; <see cref="Save"/> does nothing.</summary>
    public static Prefs InMemory() => new(null, null);

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file gives an empty store.</summary>
    public static Prefs Open(string filePath, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        var prefs = new Prefs(Path.GetFullPath(filePath), log);
        prefs.Load();
        return prefs;
    }

    /// <summary>
    /// The folder of the store: the MORLISK_PREFS_DIR setting when set, otherwise the user's data folder
    /// (%APPDATA%, ~/Library/Application Support, or XDG_DATA_HOME / ~/.local/share) with a Morlisk folder.
    /// </summary>
    public static string DefaultDirectory() => DefaultDirectory(Environment.GetEnvironmentVariable);

    internal static string DefaultDirectory(Func<string, string?> environment)
    {
        var setting = environment(DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(setting)) return Path.GetFullPath(setting);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductFolder);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", ProductFolder);
        // Relative XDG paths are invalid by the XDG rules and are ignored.
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, ProductFolder);
    }

    /// <summary>The store's file in <paramref name="directory"/>, or in the default folder.</summary>
    public static string DefaultFilePath(string? directory = null) =>
        Path.Combine(string.IsNullOrWhiteSpace(directory) ? DefaultDirectory() : Path.GetFullPath(directory), FileName);

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? TextOf(value) ?? defaultValue : defaultValue;
    }

    /// <summary>
    /// Stores a text that is made only when it is needed: by the writer when it saves, or at the first
    /// read. For a large text rebuilt often (a queue), so that making it stays off the frame.
    /// <paramref name="make"/> runs on another thread and must only read what no one changes any more.
    /// </summary>
    public LazyText SetString(string key, Func<string> make)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        var text = new LazyText(() => WholeUtf16(key, make()));
        Set(key, text);
        return text;
    }

    /// <summary>Whether the value under <paramref name="key"/> is still <paramref name="text"/>.</summary>
    public bool Holds(string key, LazyText text)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && ReferenceEquals(value, text);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, WholeUtf16(key, value));
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Hands the store to the writer if anything changed (or the last write failed) and returns at once.
    /// A failure is logged by the writer and the next save writes everything again; it never throws.
    /// </summary>
    public void Save()
    {
        if (FilePath == null || !(_dirty || _writeFailed)) return;
        if (_saveBlocked)
        {
            _log?.LogError($"Preferences not saved: {FilePath} could not be read or moved aside, so it is kept as it is.");
            return;
        }
        // The store is copied into a spare array of an earlier save and the writer is handed the same
        // delegate each time: a save follows every kill, and a new copy and closure each was garbage.
        KeyValuePair<string, object>[] snapshot;
        lock (_snapshotGate) snapshot = _spareSnapshots.Count > 0 ? _spareSnapshots.Pop() : [];
        if (snapshot.Length < _values.Count) snapshot = new KeyValuePair<string, object>[_values.Count + 8];
        var count = 0;
        foreach (var pair in _values) snapshot[count++] = pair;
        _dirty = false;
        _writeFailed = false;
        lock (_snapshotGate)
        {
            // A save still waiting is folded into this one: its copy is spare again.
            if (_pending != null) Spare(_pending, _pendingCount);
            (_pending, _pendingCount) = (snapshot, count);
        }
        _writer.Post(_writePending ??= WritePending);
    }

    private readonly object _snapshotGate = new();
    private readonly Stack<KeyValuePair<string, object>[]> _spareSnapshots = new();
    private KeyValuePair<string, object>[]? _pending;
    private int _pendingCount;
    private Action? _writePending;

    /// <summary>Writes the newest copy handed over by <see cref="Save"/>; on the writer thread.</summary>
    private void WritePending()
    {
        KeyValuePair<string, object>[]? snapshot;
        int count;
        lock (_snapshotGate)
        {
            (snapshot, count) = (_pending, _pendingCount);
            _pending = null;
        }
        if (snapshot == null) return;
        try
        {
            Write(snapshot, count);
        }
        finally
        {
            lock (_snapshotGate) Spare(snapshot, count);
        }
    }

    // Under the snapshot gate. Two spares cover a save being written while the next one waits.
    private void Spare(KeyValuePair<string, object>[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        if (_spareSnapshots.Count < 2) _spareSnapshots.Push(snapshot);
    }

    /// <summary>
    /// Waits until everything handed to the writer is on disk (or failed), at most <paramref name="bound"/>
    /// (no bound when null); false when the bound ran out first.
    /// </summary>
    public bool WaitForWrites(TimeSpan? bound = null) => _writer.WaitIdle(bound ?? Timeout.InfiniteTimeSpan);

    /// <summary><see cref="Save"/>, then <see cref="WaitForWrites"/>.</summary>
    public bool SaveAndWait(TimeSpan? bound = null)
    {
        Save();
        var done = WaitForWrites(bound);
        if (!done) _log?.LogWarning($"Preferences still being written to {FilePath} after {(bound ?? TimeSpan.Zero).TotalSeconds:0.#} s; the game goes on without waiting.");
        return done;
    }

    /// <summary>Writes one state of the store; runs on the writer thread, one at a time, in the order handed over.</summary>
    private void Write(KeyValuePair<string, object>[] snapshot, int count)
    {
        // Unique per save, so two writers (which the folder lock keeps out) could never share one.
        var temp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            var values = new List<KeyValuePair<string, object>>(count);
            for (var i = 0; i < count; i++)
            {
                var (key, value) = snapshot[i];
                values.Add(new(key, value is LazyText lazy ? lazy.Value : value));
            }
            Directory.CreateDirectory(folder);
            // A large text goes to a new file of its own first; the store's file names it only once
            // that file is on disk, and the old one goes once the store's file no longer names it.
            // Changed ones, and ones read inline from a file of an older build, which have no file yet.
            var files = new Dictionary<string, (string Name, string Text)>(StringComparer.Ordinal);
            foreach (var (key, value) in values)
            {
                if (value is not string { Length: > LargeValueLength } text) continue;
                if (_valueFiles.TryGetValue(key, out var kept) && (ReferenceEquals(kept.Text, text) || kept.Text == text))
                {
                    files[key] = kept;
                    continue;
                }
                var name = NewValueFileName();
                WriteDurably(Path.Combine(folder, name), Utf8Strict.GetBytes(text));
                written[key] = name;
                files[key] = (name, text);
            }
            WriteDurably(temp, Serialize(values, files), SaveStreamWrapper);
            File.Move(temp, FilePath!, overwrite: true);
            DirectoryFlush.Flush(folder);
            foreach (var (key, (name, _)) in _valueFiles)
                if (!files.TryGetValue(key, out var kept) || kept.Name != name) TryDelete(Path.Combine(folder, name));
            _valueFiles.Clear();
            foreach (var (key, file) in files) _valueFiles[key] = file;
        }
        catch (Exception e)
        {
            // Whatever fails, the game goes on and the next save writes the whole store again.
            _writeFailed = true;
            _log?.LogError($"Preferences not saved to {FilePath}: {e.GetType().Name}: {e.Message}");
            TryDelete(temp);
            foreach (var name in written.Values) TryDelete(Path.Combine(folder, name));
        }
    }

    /// <summary>
    /// Removes the temporary files of saves that never finished (a killed run's), which are this store's
    /// own pattern. Only for the holder of the folder's lock, before its first save: nobody else writes there.
    /// </summary>
    public void RemoveStrayTemporaryFiles()
    {
        if (FilePath == null) return;
        try
        {
            var prefix = Path.GetFileName(FilePath) + ".";
            foreach (var path in Directory.GetFiles(Path.GetDirectoryName(FilePath)!, prefix + "*" + TempSuffix))
                if (StrayTemporaryName().IsMatch(Path.GetFileName(path)[prefix.Length..])) TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // "<pid>-<guid>.tmp", as Write names them.
    [System.Text.RegularExpressions.GeneratedRegex(@"^[0-9]+-[0-9a-f]{32}\.tmp$")]
    private static partial System.Text.RegularExpressions.Regex StrayTemporaryName();

    private string NewValueFileName() => Path.GetFileNameWithoutExtension(FilePath) + ValueFileMarker + Guid.NewGuid().ToString("N") + ValueFileExtension;

    private bool IsValueFileName(string name) =>
        name.StartsWith(Path.GetFileNameWithoutExtension(FilePath) + ValueFileMarker, StringComparison.Ordinal)
        && name.EndsWith(ValueFileExtension, StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':']) < 0 && name == Path.GetFileName(name);

    private static void WriteDurably(string path, byte[] bytes, Func<Stream, Stream>? wrapper = null)
    {
        using var file = OwnerOnlyFile.Open(path, FileMode.CreateNew);
        var stream = wrapper?.Invoke(file) ?? file;
        stream.Write(bytes);
        stream.Flush();
        file.Flush(flushToDisk: true);
    }

    // A lone surrogate cannot be written as UTF-8 nor read back from the file: it becomes U+FFFD here
    // rather than making the whole file unreadable.
    private string WholeUtf16(string key, string value)
    {
        if (value.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') && HasLoneSurrogate(value))
        {
            _log?.LogWarning($"Preference \"{key}\" held a broken UTF-16 character; it is stored as U+FFFD.");
            return Utf8Lenient.GetString(Utf8Lenient.GetBytes(value));
        }
        return value;
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private static string? TextOf(object value) => value switch
    {
        string text => text,
        LazyText lazy => lazy.Value,
        _ => null,
    };

    private static byte[] Serialize(List<KeyValuePair<string, object>> values, Dictionary<string, (string Name, string Text)> files)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("text");
            foreach (var (key, value) in values)
                if (value is string text && !files.ContainsKey(key)) json.WriteString(key, text);
            json.WriteEndObject();
            if (files.Count > 0)
            {
                // Read by this build and later ones; an older build skips the object and so only
                // misses the large texts.
                json.WriteStartObject("files");
                foreach (var (key, (name, _)) in files) json.WriteString(key, name);
                json.WriteEndObject();
            }
            json.WriteStartObject("int");
            foreach (var (key, value) in values)
                if (value is int number) json.WriteNumber(key, number);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        // A leftover temporary file is a save that never finished; the file itself is the last good state.
        if (FilePath == null || !File.Exists(FilePath)) return;
        Dictionary<string, object>? values = null;
        Dictionary<string, string>? files = null;
        string problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            if (TryParse(bytes, out var read, out var named, out problem))
            {
                values = read;
                files = named;
            }
        }
        catch (Exception e)
        {
            // Whatever stops the file from reading (the disk, the parser, a text it cannot decode) makes
            // it a corrupt file: kept aside, never a failed start.
            problem = $"{e.GetType().Name}: {e.Message}";
        }
        if (values == null || files == null)
        {
            _log?.LogError($"Preferences file {FilePath} is corrupt ({problem}); starting with empty preferences.");
            MoveAside();
            return;
        }
        foreach (var (key, value) in values) _values[key] = value;
        LoadValueFiles(files);
    }

    /// <summary>
    /// Reads the large texts kept in files of their own. One that is missing or does not read loses that
    /// key only, with an error; the rest of the store stands. Files no store names (a save cut off before
    /// its rename) are removed.
    /// </summary>
    private void LoadValueFiles(Dictionary<string, string> files)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        foreach (var (key, name) in files)
        {
            try
            {
                if (!IsValueFileName(name)) throw new InvalidDataException($"\"{name}\" is not a value file of this store");
                var text = Utf8Strict.GetString(File.ReadAllBytes(Path.Combine(folder, name)));
                _values[key] = text;
                _valueFiles[key] = (name, text);
            }
            catch (Exception e)
            {
                _values.Remove(key);
                _log?.LogError($"Preference \"{key}\" could not be read from {name} ({e.Message}); it is left out.");
            }
        }
        try
        {
            var pattern = Path.GetFileNameWithoutExtension(FilePath) + ValueFileMarker + "*" + ValueFileExtension;
            foreach (var path in Directory.GetFiles(folder, pattern))
                if (!files.ContainsValue(Path.GetFileName(path))) TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, object> values, out Dictionary<string, string> files, out string problem)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        files = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        // A byte-order mark is how some editors save UTF-8; it is not damage.
        var content = bytes.AsMemory();
        if (content.Span.StartsWith(Utf8Bom)) content = content[Utf8Bom.Length..];
        using var document = JsonDocument.Parse(content);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out problem);
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version) || version != FormatVersion)
            return Fail("unknown format", out problem);
        if (root.TryGetProperty("text", out var texts))
        {
            if (texts.ValueKind != JsonValueKind.Object) return Fail("\"text\" is not an object", out problem);
            foreach (var entry in texts.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) return Fail($"text value of \"{entry.Name}\" is not a string", out problem);
                // Throws for an escaped lone surrogate, which no UTF-16 text can hold as written.
                values[entry.Name] = entry.Value.GetString()!;
            }
        }
        if (root.TryGetProperty("int", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) return Fail("\"int\" is not an object", out problem);
            foreach (var entry in ints.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var number))
                    return Fail($"integer value of \"{entry.Name}\" is not a 32-bit integer", out problem);
                values[entry.Name] = number;
            }
        }
        if (root.TryGetProperty("files", out var named))
        {
            if (named.ValueKind != JsonValueKind.Object) return Fail("\"files\" is not an object", out problem);
            foreach (var entry in named.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) return Fail($"file name of \"{entry.Name}\" is not a string", out problem);
                files[entry.Name] = entry.Value.GetString()!;
            }
        }
        return true;
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }

    private void MoveAside()
    {
        var stamp = (_log?.UtcNow() ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath!, target);
            _log?.LogError($"The unreadable preferences file was kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            _log?.LogError($"The unreadable preferences file {FilePath} could not be moved aside ({e.Message}); preferences will not be saved over it.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public override string ToString() => FilePath ?? "(in memory)";
}
