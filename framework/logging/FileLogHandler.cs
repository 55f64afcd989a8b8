/*
 * Writes log records to disk and rotates through numbered files. Init must come before Log,
 * because it creates file 0 through SwitchFile. Each Log call formats one line, and AddText
 * appends it, adds up the bytes and calls SwitchFile once the limit is passed. The current index
 * and byte count are the only state kept between calls; no file stays open.
 */
using System.Text;

namespace Norrow.Wendry.Logging;

/// <summary>
/// Appends records as lines to a ring of numbered files "{path}/{name}_{n}.log". A file is closed
/// after the line that takes it past <see cref="Settings.MaxFileSize"/>; the line is never split.
/// </summary>
public class FileLogHandler : ILogHandler
{
    private const string FileNameFormat = "{0}/{1}_{2}.log";
    private const string FilePatternFormat = "{0}_*.log";

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private readonly Settings _settings;
    /// <summary>
    /// Bytes of the lines appended since the last switch; the header is not counted.
    /// </summary>
    private long _sumLength;
    /// <summary>
    /// -1 means not initialised: Log refuses to run, and the next switch lands on file 0.
    /// </summary>
    private int _currentFileIndex = -1;

    public FileLogHandler(Settings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public void Init() => SwitchFile();

    /// <summary>
    /// The files stay on disk, but a later Init starts at file 0 again and replaces it.
    /// </summary>
    public void Uninit()
    {
        _sumLength = 0;
        _currentFileIndex = -1;
    }

    public void Log(string tag, LogLevel logLevel, string message)
    {
        if (_currentFileIndex < 0) throw new InvalidOperationException("Uninited logHandler used. Call Init() before log anything");
        AddText(LogRecord.ToLogLine(LogClock.LocalNow, tag, logLevel, message));
    }

    /// <summary>Every file of this handler's name in its folder; none when the folder is missing.</summary>
    public string[] GetLogFiles()
    {
        if (!Directory.Exists(_settings.FilesPath)) return [];
        return Directory.GetFiles(_settings.FilesPath, string.Format(FilePatternFormat, _settings.FileName));
    }

    private string FilePath(int index) => string.Format(FileNameFormat, _settings.FilesPath, _settings.FileName, index);

    /// <summary>
    /// With MaxFilesCount 3 the index runs -1, 0, 1, 2, 0; with 1, file 0 is recreated at each
    /// switch.
    /// </summary>
    private void SwitchFile()
    {
        // Unsigned, so a count of 0 gives no ring: the numbers keep growing.
        var next = _currentFileIndex < unchecked(_settings.MaxFilesCount - 1u) ? _currentFileIndex + 1 : 0;
        var path = FilePath(next);
        Directory.CreateDirectory(_settings.FilesPath);
        if (File.Exists(path)) File.Delete(path);
        using (var writer = new StreamWriter(path, append: false, Utf8))
        {
            // WriteLine ends the line that the added line feed already ended, so an empty line
            // follows the header.
            writer.WriteLine(_settings.Header + "\n");
        }
        _sumLength = 0;
        // Set only once the new file exists, so a failed switch leaves the old index in place.
        _currentFileIndex = next;
    }

    private void AddText(string text)
    {
        using (var writer = new StreamWriter(FilePath(_currentFileIndex), append: true, Utf8))
        {
            // Write, not WriteLine, as ToLogLine already ends the text with a line feed.
            writer.Write(text);
        }
        _sumLength += Utf8.GetByteCount(text);
        // With a limit of 100, a sum of exactly 100 stays in the file; 90 plus a 20-byte line
        // switches.
        if (_sumLength > _settings.MaxFileSize) SwitchFile();
    }

    public sealed class Settings
    {
        public Settings(string filesPath, string fileName, string header, uint maxFileSize, uint maxFilesCount)
        {
            FilesPath = filesPath ?? throw new ArgumentNullException(nameof(filesPath));
            FileName = fileName ?? throw new ArgumentNullException(nameof(fileName));
            Header = header ?? "";
            MaxFileSize = maxFileSize;
            MaxFilesCount = maxFilesCount;
        }

        public string FilesPath { get; }

        public string FileName { get; }

        public string Header { get; }

        public uint MaxFileSize { get; }

        public uint MaxFilesCount { get; }

        public override string ToString() =>
            $"FilePath: {FilesPath}; FileName: {FileName}; Header: {Header}; MaxFileSize: {MaxFileSize}; MaxFilesCount: {MaxFilesCount}";
    }
}
