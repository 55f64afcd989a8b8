namespace Norrow.Wendry.Utils;

public static class StringExtensions
{
    /// <summary>True for a missing text, the empty text or one of only white space.</summary>
    public static bool IsBlank(this string? text) => string.IsNullOrWhiteSpace(text);

    public static bool IsNotBlank(this string? text) => !string.IsNullOrWhiteSpace(text);

    /// <summary>Culture-neutral comparison ignoring case; two missing texts are equal.</summary>
    public static bool EqualsIgnoreCase(this string? a, string? b) =>
        string.Equals(a, b, StringComparison.InvariantCultureIgnoreCase);
}
