/*
 * Checks the blank test and the case-insensitive comparison of strings, both of which accept null
 * as the receiver.
 */
using Norrow.Wendry.Utils;

namespace Wendry.Tests.Utils;

public class StringExtensionsTests
{
    /// <summary>
    /// The white-space row includes a non-breaking space, and the two methods must be exact
    /// opposites for each input.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" \t\r\n\u00A0", true)]
    [InlineData(" a ", false)]
    public void Missing_empty_and_white_space_texts_are_blank(string? text, bool blank)
    {
        Assert.Equal(blank, text.IsBlank());
        Assert.Equal(!blank, text.IsNotBlank());
    }

    /// <summary>
    /// Null equals null but differs from the empty string.
    /// </summary>
    [Theory]
    [InlineData("Content-Type", "content-type", true)]
    [InlineData("Content-Type", "Content-Length", false)]
    [InlineData(null, null, true)]
    [InlineData(null, "", false)]
    public void Texts_compare_ignoring_case(string? a, string? b, bool equal) => Assert.Equal(equal, a.EqualsIgnoreCase(b));
}
