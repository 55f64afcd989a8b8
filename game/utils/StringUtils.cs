using System.Globalization;
using System.Text;

/// <summary>
/// Text of numbers and countdowns shown to the player. "General text" below is a number in the current
/// culture with up to 15 significant digits and no grouping.
/// </summary>
public static class StringUtils
{
    /// <summary>The separator between digit groups in <see cref="CurrencyFormat"/>'s own grouping: a no-break space.</summary>
    public static readonly string CurrencySpace = "\u00A0";

    /// <summary>Magnitude suffixes: units, thousands, millions, billions, trillions.</summary>
    public static readonly IReadOnlyList<string> LEVELS_SIGNS = new[] { "", "K", "M", "B", "T" };

    public const int LEVELS_SIGNS_COUNT = 5;

    // More decimals than a double carries mean nothing and would overflow the scaling in NumberFormat.
    private const int MaxDecimals = 15;

    // Culture-neutral digits grouped by a plain space.
    private static readonly NumberFormatInfo SpaceGrouped = CreateSpaceGrouped();

    public static string DefaultDigitDelimiter => "\u00A0";

    /// <summary>The value rounded half away from zero, grouped by three with plain spaces: 1234.5 gives "1 235".</summary>
    public static string LongToStringFormat(double value)
    {
        // Adding 0.0 turns a negative zero into zero, which would otherwise print as "-0".
        var rounded = Math.Round(value, MidpointRounding.AwayFromZero) + 0.0;
        return rounded.ToString("#,0", SpaceGrouped);
    }

    /// <summary>Thousands and up shortened with a letter: 1500 with one decimal gives "1.5K".</summary>
    public static string ShortNumberFormat(double value, int afrerDot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(afrerDot);
        if (!(value >= 1000)) return LongToStringFormat(value);
        var shown = value / 1000;
        var letter = "K";
        if (shown >= 1000)
        {
            shown /= 1000;
            letter = "M";
            if (shown >= 1000)
            {
                shown /= 1000;
                letter = "B";
            }
        }
        shown = afrerDot != 0
            ? Math.Round(shown, Math.Min(afrerDot, MaxDecimals), MidpointRounding.ToEven)
            : Math.Floor(shown);
        return General(shown) + letter;
    }

    /// <summary>
    /// Fits a number into <paramref name="resultLength"/> characters (sign not counted) by dividing it
    /// into thousands, millions and so on; decimals that do not fit are cut, not rounded.
    /// </summary>
    public static string NumberFormat(double value, int resultLength, int maxDigitsAfterDot, bool dotConsider,
        bool letterConsider, bool splitDecades)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxDigitsAfterDot);
        var text = General(value);
        // Only a text shorter than the length is kept whole: 1234567 in 7 characters reads 1234.5K.
        if (resultLength > 0 && text.Length < resultLength) return splitDecades ? LongToStringFormat(value) : text;
        var letterRoom = letterConsider ? 1 : 0;
        // Without room for one digit no division ever makes the number fit.
        if (resultLength - letterRoom < 1)
            throw new ArgumentOutOfRangeException(nameof(resultLength), resultLength, "No room left for a single digit.");
        if (!double.IsFinite(value)) return text;

        var prefix = value > 0 ? "" : "-";
        var decimals = Math.Min(maxDigitsAfterDot, MaxDecimals);
        var scale = Math.Pow(10, decimals);
        var v = Math.Abs(value);
        var level = 0;
        int digits;
        do
        {
            level += 1;
            v /= 1000;
            v = Math.Round(v * scale, MidpointRounding.ToEven) / scale;
            digits = General(Math.Floor(v)).Length;
        } while (digits > resultLength - letterRoom);

        var shown = General(v);
        if (v != Math.Floor(v))
        {
            var d = Math.Min(decimals, resultLength - (dotConsider ? 1 : 0) - letterRoom - digits);
            var keep = digits + (d > 0 ? d + 1 : 0);
            if (shown.Length > keep) shown = shown[..keep];
        }
        var suffix = level < LEVELS_SIGNS_COUNT ? LEVELS_SIGNS[level] : "";
        return prefix + shown + suffix;
    }

    /// <summary>
    /// The text of a coin amount. Whole numbers are grouped by three with plain spaces; text with a
    /// decimal point keeps its decimals and groups the whole part with no-break spaces.
    /// </summary>
    /// <exception cref="FormatException">The text is no number.</exception>
    public static string CurrencyFormat(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var number = double.Parse(input, CultureInfo.CurrentCulture);
        var dot = input.IndexOf('.');
        if (number != 0 && dot < 0) return NumberFormat(number, int.MaxValue, 0, true, true, true);
        if (dot >= 0 && dot < 4) return input;
        var whole = dot < 0 ? input : input[..dot];
        var rest = dot < 0 ? "" : input[dot..];
        return GroupByThree(whole) + rest;
    }

    /// <summary>
    /// <see cref="CurrencyFormat"/> of a whole number's text, made straight from the number: the coin
    /// counter shows a new one every frame while it counts, and the parse and regrouping were garbage.
    /// </summary>
    public static string CurrencyFormat(int value)
    {
        Span<char> text = stackalloc char[16];
        value.TryFormat(text, out var n, "#,0", SpaceGrouped);
        return new string(text[..n]);
    }

    /// <summary>A countdown: "m:ss" below an hour, "h:m:ss" from an hour on; only seconds are padded.</summary>
    public static string DateFormatHoursMinutesSecundes(int seconds)
    {
        var h = seconds / 3600;
        var m = seconds / 60 - h * 60;
        var s = seconds % 60;
        return seconds > -3600 && seconds < 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}", m, TimeFormat(s))
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", h, m, TimeFormat(s));
    }

    private static string TimeFormat(int value) =>
        value is >= 0 and <= 9 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    private static string General(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    private static string GroupByThree(string whole)
    {
        // A sign stays with the first group; splitting it off alone would read as a dash.
        var signLength = whole.Length > 1 && (whole[0] == '-' || whole[0] == '+') ? 1 : 0;
        var digits = whole[signLength..];
        var builder = new StringBuilder(whole.Length + digits.Length / 3);
        builder.Append(whole, 0, signLength);
        var first = digits.Length % 3;
        if (first == 0) first = Math.Min(3, digits.Length);
        builder.Append(digits, 0, first);
        for (var i = first; i < digits.Length; i += 3) builder.Append(CurrencySpace).Append(digits, i, 3);
        return builder.ToString();
    }

    private static NumberFormatInfo CreateSpaceGrouped()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = " ";
        return NumberFormatInfo.ReadOnly(format);
    }
}
