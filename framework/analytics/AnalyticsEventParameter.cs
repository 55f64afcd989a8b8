/*
 * Carries one key, value and type postfix as an immutable unit, checked on construction and
 * printable for logs and error messages.
 */
using System.Collections;
using System.Globalization;

namespace Norrow.Wendry.Analytics;

/// <summary>One named value of an event; it travels under <see cref="Key"/> followed by <see cref="Postfix"/>.</summary>
public readonly record struct AnalyticsEventParameter
{
    /// <summary>
    /// The postfix may be empty but not null: "type" and "v" are stored with an empty one.
    /// </summary>
    public AnalyticsEventParameter(string key, object value, string postfix)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentNullException(nameof(key), "key cannot be null or empty");
        Key = key;
        Value = value ?? throw new ArgumentNullException(nameof(value));
        Postfix = postfix ?? throw new ArgumentNullException(nameof(postfix));
    }

    public string Key { get; }

    public object Value { get; }

    public string Postfix { get; }

    public override string ToString() => $"{{Key={Key}, Value={Describe(Value)}, Postfix={Postfix}}}";

    /// <summary>
    /// Strings are matched before sequences, because a string is itself a sequence of characters
    /// and "ab" would print as "[a,b]". Nested lists recurse, and numbers ignore the machine's
    /// culture. The null case also covers a default struct, which skips the constructor.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "",
        string text => text,
        IEnumerable items => "[" + string.Join(",", items.Cast<object?>().Select(Describe)) + "]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
