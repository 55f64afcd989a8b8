using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// A list of one-line text records kept in a file of its own beside the preference store, for a queue
/// that grows and shrinks by one record at a time: adding appends a line and taking the newest off cuts
/// the file short, so neither rewrites the list. Only where each record starts is held in memory.
/// </summary>
/// <remarks>
/// Appends go to the file at once (to the system, not flushed to disk: a power cut may lose the last
/// ones, never the ones before). <see cref="Keep"/> rewrites the file atomically, like the store.
/// A store without a file keeps its journals in memory, the same way.
/// </remarks>
public sealed class PrefsJournal
{
    /// <summary>A line longer than this is damage, not a record: it is not read into memory.</summary>
    public const int MaxRecordBytes = 64 * 1024;

    private static readonly UTF8Encoding Utf8Strict = new(false, true);

    private readonly string? _path;
    private readonly EngineLog? _log;
    private MemoryStream? _memory;
    // Where each record starts, then where the next one would.
    private readonly List<long> _starts = [0];

    private PrefsJournal(string? path, EngineLog? log)
    {
        _path = path;
        _log = log;
        if (path == null) _memory = new MemoryStream();
    }

    /// <summary>The journal's file; null when it is kept in memory.</summary>
    public string? FilePath => _path;

    public int Count => _starts.Count - 1;

    /// <summary>
    /// Opens the journal in <paramref name="path"/> (null: in memory). Lines that are not records by
    /// <paramref name="isRecord"/>, or a last line cut off, mean a damaged file: it is kept aside whole
    /// with an error in the log and its good records are carried over. A file that cannot be read or
    /// set aside is left as it is, and the journal works in memory for this run.
    /// </summary>
    internal static PrefsJournal Open(string? path, EngineLog? log, Func<string, bool> isRecord)
    {
        var journal = new PrefsJournal(path, log);
        if (path == null || !File.Exists(path)) return journal;
        try
        {
            TryDelete(TempOf(path));
            var (good, end, damaged) = Scan(path, isRecord);
            if (damaged > 0)
            {
                journal.SetAside(good, damaged);
                return journal;
            }
            journal._starts.Clear();
            journal._starts.AddRange(good);
            journal._starts.Add(end);
            return journal;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.LogError($"The journal {path} could not be read or kept aside ({e.Message}); it is left as it is and this run keeps its records in memory.");
            return new PrefsJournal(null, log);
        }
    }

    // Where the good records start, where the file ends, and how many lines are damaged.
    private static (List<long> Good, long End, int Damaged) Scan(string path, Func<string, bool> isRecord)
    {
        var good = new List<long>();
        var damaged = 0;
        var line = new MemoryStream();
        var tooLong = false;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var buffer = new byte[64 * 1024];
        long at = 0, start = 0;
        int read;
        while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            var from = 0;
            for (var i = Array.IndexOf(buffer, (byte)'\n', 0, read); i >= 0; i = Array.IndexOf(buffer, (byte)'\n', from, read - from))
            {
                if (!tooLong) line.Write(buffer, from, i - from);
                if (!tooLong && IsRecord(line, isRecord)) good.Add(start);
                else damaged++;
                line.SetLength(0);
                tooLong = false;
                from = i + 1;
                start = at + from;
                if (from == read) break;
            }
            if (line.Length + read - from > MaxRecordBytes) tooLong = true;
            if (!tooLong) line.Write(buffer, from, read - from);
            at += read;
        }
        // A last line without its end is an append that was cut off.
        if (start < at) damaged++;
        return (good, start, damaged);
    }

    private static bool IsRecord(MemoryStream line, Func<string, bool> isRecord)
    {
        string text;
        try
        {
            text = Utf8Strict.GetString(line.GetBuffer(), 0, (int)line.Length);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        return text.Length > 0 && isRecord(text);
    }

    private void SetAside(List<long> good, int damaged)
    {
        var path = _path!;
        var stamp = (_log?.UtcNow() ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        Replace(to =>
        {
            using var from = new FileStream(aside, FileMode.Open, FileAccess.Read, FileShare.Read);
            foreach (var start in good) CopyLine(from, start, to);
        });
        _log?.LogError($"The journal {path} was damaged ({damaged} line(s) did not read); it is kept as {aside}, and its {Count} good record(s) go on.");
    }

    // Copies the line that starts at start, with its end, and notes where the next one will start.
    private void CopyLine(Stream from, long start, Stream to)
    {
        from.Position = start;
        int b;
        while ((b = from.ReadByte()) >= 0)
        {
            to.WriteByte((byte)b);
            if (b == '\n') break;
        }
        _starts.Add(to.Position);
    }

    /// <summary>Adds a record at the end. A record is one line: no line breaks.</summary>
    public void Append(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Length == 0 || record.AsSpan().IndexOfAny('\n', '\r') >= 0)
            throw new ArgumentException("A record is one line of text, not empty.", nameof(record));
        var bytes = Utf8Strict.GetBytes(record + "\n");
        if (bytes.Length > MaxRecordBytes) throw new ArgumentException($"A record is at most {MaxRecordBytes} bytes.", nameof(record));
        var end = _starts[^1];
        if (_memory != null)
        {
            _memory.Position = end;
            _memory.Write(bytes);
        }
        else
        {
            try
            {
                // The store's folder is made by its first save, which may come after the first record.
                Directory.CreateDirectory(Path.GetDirectoryName(_path!)!);
                using var file = OwnerOnlyFile.Open(_path!, FileMode.OpenOrCreate, bufferSize: 0);
                file.Position = end;
                file.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.LogError($"A record could not be added to {_path} ({e.Message}); it is lost.");
                TryTruncate(end);
                return;
            }
        }
        _starts.Add(end + bytes.Length);
    }

    /// <summary>The record at <paramref name="index"/>, oldest first.</summary>
    public string Read(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var start = _starts[index];
        var bytes = new byte[(int)(_starts[index + 1] - start) - 1];
        using (var stream = OpenRead())
        {
            stream.Position = start;
            stream.ReadExactly(bytes);
        }
        return Utf8Strict.GetString(bytes);
    }

    /// <summary>
    /// Removes the record at <paramref name="index"/>. The newest is cut off the end; an older one is cut
    /// off with the ones after it, which are written back: only what follows it is rewritten.
    /// </summary>
    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var later = new List<string>();
        for (var i = index + 1; i < Count; i++) later.Add(Read(i));
        var start = _starts[index];
        if (!TryTruncate(start)) return;
        _starts.RemoveRange(index + 1, _starts.Count - index - 1);
        foreach (var record in later) Append(record);
    }

    /// <summary>
    /// Keeps the records for which <paramref name="keep"/> (index, record) is true, in one atomic rewrite;
    /// returns how many went. On a failure nothing is removed.
    /// </summary>
    public int Keep(Func<int, string, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        var oldStarts = _starts.ToArray();
        try
        {
            _starts.Clear();
            _starts.Add(0);
            var changed = false;
            Replace(to =>
            {
                var i = 0;
                foreach (var (record, bytes) in Lines(oldStarts))
                {
                    if (keep(i++, record))
                    {
                        to.Write(bytes);
                        _starts.Add(to.Position);
                    }
                    else changed = true;
                }
            }, () => changed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _starts.Clear();
            _starts.AddRange(oldStarts);
            _log?.LogError($"The journal {_path} could not be rewritten ({e.Message}); it is kept as it was.");
            return 0;
        }
        return oldStarts.Length - _starts.Count;
    }

    /// <summary>Every record, oldest first, read in one pass.</summary>
    public IEnumerable<string> ReadAll()
    {
        foreach (var (record, _) in Lines(_starts.ToArray())) yield return record;
    }

    // The records between the given starts with their bytes (the line's end included), read in one pass.
    private IEnumerable<(string Record, byte[] Bytes)> Lines(long[] starts)
    {
        if (starts.Length < 2) yield break;
        using var from = _memory != null ? OpenRead() : new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        from.Position = starts[0];
        for (var i = 0; i + 1 < starts.Length; i++)
        {
            var bytes = new byte[starts[i + 1] - starts[i]];
            from.ReadExactly(bytes);
            yield return (Utf8Strict.GetString(bytes, 0, bytes.Length - 1), bytes);
        }
    }

    // Writes new content: to a temporary file flushed to disk and renamed over the journal, or in memory.
    // When wanted says no once written, the old content stays.
    private void Replace(Action<Stream> write, Func<bool>? wanted = null)
    {
        if (_memory != null)
        {
            var next = new MemoryStream();
            write(next);
            if (wanted?.Invoke() != false) _memory = next;
            return;
        }
        var temp = TempOf(_path!);
        try
        {
            using (var file = OwnerOnlyFile.Open(temp, FileMode.Create))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            if (wanted?.Invoke() == false)
            {
                TryDelete(temp);
                return;
            }
            File.Move(temp, _path!, overwrite: true);
            DirectoryFlush.Flush(Path.GetDirectoryName(_path!)!);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private bool TryTruncate(long length)
    {
        if (_memory != null)
        {
            _memory.SetLength(length);
            return true;
        }
        try
        {
            using var file = OwnerOnlyFile.Open(_path!, FileMode.OpenOrCreate);
            file.SetLength(length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.LogError($"The journal {_path} could not be shortened ({e.Message}).");
            return false;
        }
    }

    private Stream OpenRead() => _memory != null
        ? new MemoryStream(_memory.GetBuffer(), 0, (int)_memory.Length, writable: false)
        : new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);

    private static string TempOf(string path) => path + ".tmp";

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
}
