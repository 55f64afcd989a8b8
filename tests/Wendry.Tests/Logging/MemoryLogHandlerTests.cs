/*
 * Checks the in-memory log handler, which keeps the newest records within a budget of bytes and
 * raises OnLogReceived for each new one. MessageOfSize makes messages that give a record an exact
 * size, so the tests can work out which records must be dropped.
 */
using System.Text;
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

public class MemoryLogHandlerTests
{
    // Tag "t" and a message of n characters: 8 + 2 (n + 1) + 8 bytes.
    private static string MessageOfSize(int size) => new('m', (size - 18) / 2);

    [Fact]
    public void Only_the_newest_records_within_the_budget_are_kept_and_each_is_announced()
    {
        var handler = new MemoryLogHandler(100);
        var announced = new List<string>();
        handler.OnLogReceived += r => announced.Add(r.Message);

        // The name replaces the first of 11 filler characters, so each record stays at 40 bytes.
        // Three make 120, over the budget of 100, so "a" is dropped and 80 remain.
        foreach (var name in new[] { "a", "b", "c" }) handler.Log("t", LogLevel.Info, name + MessageOfSize(40)[1..]);

        Assert.Equal(["b", "c"], handler.LogRecords.Select(r => r.Message[..1]));
        Assert.Equal(80, handler.CurrentSize);
        Assert.Equal(3, announced.Count);
    }

    [Fact]
    public void A_record_bigger_than_the_whole_budget_is_announced_and_dropped_with_everything_before_it()
    {
        var handler = new MemoryLogHandler(100);
        LogRecord? announced = null;
        handler.Log("t", LogLevel.Info, MessageOfSize(40));
        handler.OnLogReceived += r => announced = r;

        // At 120 bytes the record does not fit even alone, so dropping from the oldest end removes
        // the first record and then this one.
        handler.Log("t", LogLevel.Error, MessageOfSize(120));

        Assert.Equal(120, announced?.Size);
        Assert.Empty(handler.LogRecords);
        Assert.Equal(0, handler.CurrentSize);
    }

    [Fact]
    public void A_callback_that_throws_still_leaves_the_record_counted_in_the_budget()
    {
        var handler = new MemoryLogHandler(100);
        handler.OnLogReceived += _ => throw new InvalidOperationException("viewer closed");

        // The exception reaches the caller, but the oversized record must already be counted and
        // dropped, or the size would stay wrong.
        Assert.Throws<InvalidOperationException>(() => handler.Log("t", LogLevel.Info, MessageOfSize(120)));

        Assert.Empty(handler.LogRecords);
        Assert.Equal(0, handler.CurrentSize);
    }

    [Fact]
    public void The_full_log_separates_records_by_an_empty_line_and_is_empty_without_records()
    {
        var handler = new MemoryLogHandler(1000);
        Assert.Equal("", handler.GetFullLogTxt());

        handler.Log("net", LogLevel.Info, "one");
        handler.Log("ui", LogLevel.Error, "two");

        var lines = handler.LogRecords.Select(r => r.ToString()).ToArray();
        // A record's text ends in its own line feed; the one added here makes the empty line.
        Assert.Equal(lines[0] + "\n" + lines[1] + "\n", handler.GetFullLogTxt());
        Assert.EndsWith("] [ui] [Error] two\n\n", handler.GetFullLogTxt());
        Assert.Equal(Encoding.UTF8.GetBytes(handler.GetFullLogTxt()), handler.GetFullLog());
    }
}
