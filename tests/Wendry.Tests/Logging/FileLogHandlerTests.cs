/*
 * Runs the file log handler on a real folder under the temp path and reads the written files back.
 * Handler builds one from a size limit and a file count, Init opens file 0, and Messages checks a
 * file's header and parses its lines into message texts. The tests cover how files follow one
 * another, the Init and Uninit order that Log depends on, and which files are listed.
 */
using System.Text;
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

public sealed class FileLogHandlerTests : IDisposable
{
    private const string Header = "build 1.2";

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case a folder
    /// without leftovers.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wendry-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private FileLogHandler Handler(uint maxFileSize, uint maxFilesCount) =>
        new(new FileLogHandler.Settings(_folder, "game", Header, maxFileSize, maxFilesCount));

    private string FilePath(int index) => $"{_folder}/game_{index}.log";

    /// <summary>The messages of a file's lines, after checking that it starts with the header.</summary>
    private string[] Messages(int index)
    {
        var text = File.ReadAllText(FilePath(index), Encoding.UTF8);
        // The header is followed by its own line feed and then the platform's line end, so on
        // Windows the separator is "\n\r\n".
        var headerLine = Header + "\n" + Environment.NewLine;
        Assert.StartsWith(headerLine, text);
        // Splitting removes the line feed that ends a record, so it is put back for parsing and
        // trimmed from the result. This works for one-line messages.
        return text[headerLine.Length..]
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => new LogRecord(line + "\n").Message.TrimEnd('\n'))
            .ToArray();
    }

    /// <summary>
    /// The array index is the file number. With a count of 3, a, b and c fill files 0, 1 and 2, d
    /// goes into the emptied file 0, and closing that one empties file 1. With 1, file 0 is emptied
    /// after each line. With 0 there is no ring, so four lines leave four full files and an empty
    /// fifth.
    /// </summary>
    public static TheoryData<uint, string[][]> Rings => new()
    {
        // Every line takes its file past the size limit of 0, so each line ends its file.
        { 3u, [["d"], [], ["c"]] },
        { 1u, [[]] },
        { 0u, [["a"], ["b"], ["c"], ["d"], []] },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Files_form_a_ring_of_the_configured_count_and_a_reused_file_starts_empty(uint maxFilesCount, string[][] expected)
    {
        var handler = Handler(0, maxFilesCount);
        handler.Init();
        foreach (var message in new[] { "a", "b", "c", "d" }) handler.Log("t", LogLevel.Info, message);

        Assert.Equal(expected.Length, handler.GetLogFiles().Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Messages(i));
    }

    [Fact]
    public void The_line_that_crosses_the_size_limit_stays_whole_and_the_next_one_starts_a_new_file()
    {
        var handler = Handler(100, 3);
        handler.Init();
        handler.Log("t", LogLevel.Info, "short");
        handler.Log("t", LogLevel.Info, "short again");
        Assert.False(File.Exists(FilePath(1)));

        var longMessage = new string('x', 150);
        // These 150 characters exceed the limit of 100 by themselves, yet the line must stay whole
        // in file 0.
        handler.Log("t", LogLevel.Warning, longMessage);
        handler.Log("t", LogLevel.Info, "next");

        Assert.Equal(["short", "short again", longMessage], Messages(0));
        Assert.Equal(["next"], Messages(1));
    }

    [Fact]
    public void Logging_before_init_or_after_uninit_is_refused_and_a_new_init_starts_over_at_file_zero()
    {
        var handler = Handler(1000, 3);
        Assert.Equal("Uninited logHandler used. Call Init() before log anything",
            Assert.Throws<InvalidOperationException>(() => handler.Log("t", LogLevel.Info, "early")).Message);

        handler.Init();
        handler.Log("t", LogLevel.Info, "first run");
        handler.Uninit();
        Assert.Throws<InvalidOperationException>(() => handler.Log("t", LogLevel.Info, "late"));
        Assert.Equal(["first run"], Messages(0));

        // Init empties file 0 and does not append to it, so "first run" is gone afterwards.
        handler.Init();
        handler.Log("t", LogLevel.Info, "second run");
        Assert.Equal(["second run"], Messages(0));
    }

    [Fact]
    public void Log_files_are_listed_by_the_handlers_name_only()
    {
        // With a limit of 0 and no ring, the one line below leaves game_0 and a fresh game_1.
        var handler = Handler(0, 0);
        Assert.Empty(handler.GetLogFiles());
        handler.Init();
        handler.Log("t", LogLevel.Info, "one");
        // Neither decoy may be listed: this one has another name, the next lacks the number and
        // the extension.
        File.WriteAllText(Path.Combine(_folder, "other_0.log"), "");
        File.WriteAllText(Path.Combine(_folder, "game.txt"), "");

        Assert.Equal(["game_0.log", "game_1.log"], handler.GetLogFiles().Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Settings_are_required_and_describe_themselves()
    {
        Assert.Equal("settings", Assert.Throws<ArgumentNullException>(() => new FileLogHandler(null!)).ParamName);
        Assert.Equal("FilePath: logs; FileName: game; Header: h; MaxFileSize: 10; MaxFilesCount: 2",
            new FileLogHandler.Settings("logs", "game", "h", 10, 2).ToString());
    }
}
