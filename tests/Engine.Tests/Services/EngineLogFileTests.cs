/*
 * Checks what the log writes to disk: how it moves on to a new file past a size limit, and that
 * colour markup is stripped. NewLog gives the first two tests a log with a 200-byte limit, three
 * files and a fixed clock, so line lengths and file contents can be worked out in advance. Each
 * log is disposed before its files are read.
 */
namespace Engine.Tests.Services;

/// <summary>The log file stays bounded and plain.</summary>
public sealed class EngineLogFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File(EngineLog.DefaultFileName);

    private EngineLog NewLog()
    {
        // The fixed time makes every timestamp equal, and without stack traces each message is
        // exactly one line.
        var log = new EngineLog(utcNow: () => new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc))
        {
            EchoToStandardError = false,
            CaptureStackTraces = false,
            MaxFileBytes = 200,
            MaxFiles = 3,
            LogFilePath = LogPath,
        };
        return log;
    }

    [Fact]
    public void The_file_starts_afresh_past_its_size_keeping_whole_lines_and_a_bounded_number_of_older_files()
    {
        using (var log = NewLog())
        {
            // Each line takes 67 bytes with a one-byte newline, so the third brings a file to 201
            // and it is moved on. After 40 messages, engine.log holds 39, the next older file 36
            // to 38 and the oldest 33 to 35.
            for (var i = 0; i < 40; i++) log.Log($"message {i:D2} " + new string('m', 20));
        }

        var files = new[] { LogPath, EngineLog.OlderFilePath(LogPath, 1), EngineLog.OlderFilePath(LogPath, 2) };
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        // MaxFiles counts the current file too, so three means two older ones.
        Assert.False(File.Exists(EngineLog.OlderFilePath(LogPath, 3)));
        Assert.Equal(["engine.1.log", "engine.2.log", "engine.log"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order());
        // Newest last, in order, every line whole; older files hold at most the limit plus the line that crossed it.
        var lines = files.Reverse().SelectMany(File.ReadAllLines).ToList();
        Assert.All(lines, l => Assert.Matches(@"^2026-05-01T08:00:00\.000Z \[Message\] message \d\d m{20}$", l));
        Assert.EndsWith("message 39 " + new string('m', 20), lines[^1]);
        // The ordinal search is case-sensitive and therefore skips the "[Message]" tag; adding 8
        // steps over "message " to the two digits.
        var numbers = lines.Select(l => int.Parse(l.Substring(l.IndexOf("message ", StringComparison.Ordinal) + 8, 2))).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.All(files.Skip(1), f => Assert.InRange(new FileInfo(f).Length, 201, 200 + 60));
    }

    [Fact]
    public void A_file_already_over_the_limit_from_an_earlier_run_is_moved_on_at_the_first_message()
    {
        // The file starts at 501 bytes. The new line is appended first and the size checked
        // afterwards, so both lines end up in the older file and no current file is left.
        File.WriteAllText(LogPath, new string('o', 500) + "\n");
        using (var log = NewLog()) log.Log("new run");
        var older = File.ReadAllLines(EngineLog.OlderFilePath(LogPath, 1));
        Assert.Equal(new string('o', 500), older[0]);
        Assert.EndsWith("[Message] new run", older[1]);
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void The_file_holds_plain_text_without_colour_markup_while_the_echo_keeps_it()
    {
        var echo = new StringWriter();
        using (var log = new EngineLog { LogFilePath = LogPath, Echo = echo, CaptureStackTraces = false })
        {
            // "a < b" is there to show that a lone angle bracket is not taken for a tag.
            log.Log("Level <color=green>complete</color>, <b>5</b> coins, a < b and <color=#ff0000ff>red</color>");
        }
        Assert.EndsWith("[Message] Level complete, 5 coins, a < b and red", File.ReadAllLines(LogPath).Single());
        Assert.Contains("<color=green>", echo.ToString());
    }
}
