/*
 * Checks the map from tag to log level and its JSON form, which GetData writes and SetData reads
 * as UTF-8 bytes. SetData replaces the whole map when the data is readable and leaves it as it was
 * when it is not. A tag without a level reads as Info.
 */
using System.Runtime.Serialization;
using System.Text;
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

public class SerializableLogLevelsProviderTests
{
    [Fact]
    public void Levels_survive_a_round_trip_through_their_data_and_unset_tags_read_as_info()
    {
        var source = new SerializableLogLevelsProvider();
        source.SetLogLevel("net", LogLevel.Warning);
        source.SetLogLevel("ui", LogLevel.Debug);
        // The later level replaces Warning, and "net" is still listed once.
        source.SetLogLevel("net", LogLevel.Exception);

        var copy = new SerializableLogLevelsProvider();
        // Set in the copy alone: loading must replace the map and not merge into it, so this tag
        // falls back to Info.
        copy.SetLogLevel("stale", LogLevel.Error);
        copy.SetData(source.GetData());

        Assert.Equal(["net", "ui"], copy.GetTags().Order());
        Assert.Equal(LogLevel.Exception, copy.GetLogLevel("net"));
        Assert.False(copy.HasLogLevel("stale"));
        Assert.Equal(LogLevel.Info, copy.GetLogLevel("stale"));
        Assert.Contains("\n", Encoding.UTF8.GetString(source.GetData()));
    }

    /// <summary>
    /// A number is taken as the enum's value, so 3 reads as Warning.
    /// </summary>
    [Theory]
    [InlineData("{\"net\": 3}", LogLevel.Warning)]
    [InlineData("{\"net\": \"Error\"}", LogLevel.Error)]
    public void Levels_are_read_by_name_or_number(string json, LogLevel expected)
    {
        var provider = new SerializableLogLevelsProvider();
        provider.SetData(Encoding.UTF8.GetBytes(json));

        Assert.Equal(expected, provider.GetLogLevel("net"));
    }

    [Fact]
    public void Json_null_empties_the_map()
    {
        var provider = new SerializableLogLevelsProvider();
        provider.SetLogLevel("net", LogLevel.Error);
        // The JSON value null is readable and means no levels, unlike the empty text, which is an
        // error.
        provider.SetData(Encoding.UTF8.GetBytes("null"));

        Assert.Empty(provider.GetTags());
        Assert.Equal("", provider.ToString());
    }

    /// <summary>
    /// An unknown level name, data that breaks off, an array, a second value after a valid object,
    /// and no data at all. The fourth row shows that even a readable beginning must not be applied.
    /// </summary>
    [Theory]
    [InlineData("{\"net\": \"Loud\"}")]
    [InlineData("{\"net\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"net\": \"Error\"} {}")]
    [InlineData("")]
    public void Unreadable_data_is_a_serialization_error_and_the_old_levels_stay(string json)
    {
        var provider = new SerializableLogLevelsProvider();
        provider.SetLogLevel("net", LogLevel.Error);

        var error = Assert.Throws<SerializationException>(() => provider.SetData(Encoding.UTF8.GetBytes(json)));

        Assert.Equal("Deserialization failed", error.Message);
        // The cause is not attached, so callers have just the message to go by.
        Assert.Null(error.InnerException);
        Assert.Equal(LogLevel.Error, provider.GetLogLevel("net"));
    }

    [Fact]
    public void The_text_form_has_one_aligned_line_per_tag()
    {
        var provider = new SerializableLogLevelsProvider();
        provider.SetLogLevel("net", LogLevel.Warning);
        provider.SetLogLevel("ui", LogLevel.Debug);

        // Tags are right-aligned to 30 characters (27 + 3, 28 + 2) and levels to 10 after one
        // space (3 + 7, 5 + 5).
        Assert.Equal(
            "TAG: " + new string(' ', 27) + "net, LEVEL:    Warning\n" + "TAG: " + new string(' ', 28) + "ui, LEVEL:      Debug\n",
            provider.ToString());
    }
}
