/*
 * Covers the data side of the remote log: the entry with its ordered parameters, the cutting of
 * text to a byte limit, and the checks made by the configuration. Each test calls one of these
 * types directly, with no server or world. The entry tests also fix who owns the parameter
 * storage, which matters to callers that keep their array or map.
 */
using System.Text;
using Norrow.Wendry.Yarrow;

namespace Wendry.Tests.RemoteLog;

public class LogEntryTests
{
    [Fact]
    public void Keys_are_found_ignoring_case_and_setting_a_new_key_appends_after_growing_a_full_array()
    {
        KeyValuePair<string, string>[] pairs = [new("Uid", "1"), new("level", "3")];
        var entry = new LogEntry("t", "body", pairs);

        entry["UID"] = "2";
        entry["extra"] = "x";

        // The entry writes into the caller's array until it has to grow. Updating "UID" therefore
        // shows in pairs, and the key keeps its first spelling, "Uid"; the third pair goes to a
        // new array, so pairs stays at length 2.
        Assert.Equal("2", pairs[0].Value);
        Assert.Equal("Uid", entry[0].Key);
        Assert.Equal("2", entry["uid"]);
        Assert.Null(entry["missing"]);
        Assert.Equal(3, entry.ParametersCount);
        Assert.Equal([new("Uid", "2"), new("level", "3"), new("extra", "x")], entry.ToArray());
        Assert.Equal(2, pairs.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => entry[3]);
    }

    [Fact]
    public void An_entry_from_a_map_copies_it_in_order_and_one_without_parameters_grows_on_first_set()
    {
        var map = new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" };
        var fromMap = new LogEntry("body", map);
        // Added after construction, so it must not appear in the entry, which took a copy of the
        // map.
        map["c"] = "3";
        var bare = new LogEntry("body");

        bare["k"] = "v";

        Assert.Equal([new("a", "1"), new("b", "2")], fromMap.ToArray());
        Assert.Null(fromMap.Type);
        Assert.Equal([new("k", "v")], bare.ToArray());
        Assert.Throws<NotSupportedException>(() => bare.GetEnumerator().Reset());
    }
}

public class StringLengthLimiterTests
{
    /// <summary>
    /// In UTF-8 the euro sign takes 3 bytes and the emoji 4. "abcde€" is 8 bytes, so a limit of 7
    /// drops the whole sign and leaves 5 bytes. In "a😀b" a limit of 4 leaves 3 bytes after the "a",
    /// too few for the emoji, and the "b" behind it is dropped too.
    /// </summary>
    [Theory]
    [InlineData("abc", 100, "abc", false)]
    [InlineData("abcdef", 6, "abcdef", false)]
    [InlineData("abcdefg", 6, "abcdef", true)]
    [InlineData("abcde€", 7, "abcde", true)]
    [InlineData("abcde€", 8, "abcde€", false)]
    [InlineData("a😀b", 4, "a", true)]
    [InlineData("€", 2, "", true)]
    [InlineData("", 0, "", false)]
    [InlineData("x", 0, "", true)]
    public void Only_whole_characters_that_fit_the_byte_limit_are_kept(string text, int limit, string expected, bool trimmed)
    {
        var bytes = StringLengthLimiter.GetBytes(Encoding.UTF8, text, limit, out var wasTrimmed);

        Assert.Equal(expected, Encoding.UTF8.GetString(bytes));
        Assert.Equal(trimmed, wasTrimmed);
        Assert.True(bytes.Length <= Math.Max(limit, Encoding.UTF8.GetByteCount(text)));
    }

    [Fact]
    public void A_result_never_shares_the_scratch_buffer()
    {
        var first = StringLengthLimiter.GetBytes(Encoding.UTF8, new string('a', 50), 10, out _);
        StringLengthLimiter.GetBytes(Encoding.UTF8, new string('b', 50), 10, out _);

        // The first result is read after the second call; had it pointed into a reused buffer, it
        // would now hold letters b.
        Assert.Equal(new string('a', 10), Encoding.UTF8.GetString(first));
    }
}

public class YarrowConfigTests
{
    [Theory]
    [InlineData("", "p", 10, "yarrowURI can not be null or empty!")]
    [InlineData(null, "p", 10, "yarrowURI can not be null or empty!")]
    [InlineData("http://h/addlog", "", 10, "projectName can not be null or empty!")]
    public void Missing_address_or_project_are_refused_by_name(string? uri, string? project, int size, string paramName)
    {
        var error = Assert.Throws<ArgumentNullException>(() => new YarrowConfig(uri!, project!, size, false, false));
        // The full sentence is expected in ParamName, so code that reads ParamName gets this text
        // and not an identifier.
        Assert.Equal(paramName, error.ParamName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_size_limit_below_one_is_refused(int size)
    {
        var error = Assert.Throws<ArgumentException>(() => new YarrowConfig("http://h/addlog", "p", size, false, false));
        Assert.Equal("MaxLogSize must be greater than 0", error.Message);
    }
}
