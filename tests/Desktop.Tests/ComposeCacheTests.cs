/*
 * Checks which compose cache folder is picked from the environment and the platform, where null
 * means that no folder is to be set.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class ComposeCacheTests
{
    [Theory]
    [InlineData(null, null, "/home/ann", true, "/home/ann/.cache/Morlisk/compose")]
    [InlineData(null, "/var/tmp/cache", "/home/ann", true, "/var/tmp/cache/Morlisk/compose")]
    // A relative XDG folder is invalid and ignored.
    [InlineData(null, "cache", "/home/ann", true, "/home/ann/.cache/Morlisk/compose")]
    // The user's own choice stays.
    [InlineData("/mine", "/var/tmp/cache", "/home/ann", true, null)]
    [InlineData(null, null, null, true, null)]
    [InlineData(null, null, "", true, null)]
    [InlineData(null, null, "/home/ann", false, null)]
    public void The_folder_is_in_the_users_cache_unless_one_is_named_already(string? named, string? xdgCache, string? home, bool linux, string? expected)
    {
        // Lookups go to this dictionary and not to the real environment, so the machine's own
        // settings cannot change the outcome; a null entry reads like an unset variable.
        var environment = new Dictionary<string, string?> { [ComposeCache.Variable] = named, ["XDG_CACHE_HOME"] = xdgCache, ["HOME"] = home };
        Assert.Equal(expected, ComposeCache.Folder(name => environment.GetValueOrDefault(name), linux));
    }
}
