/// <summary>
/// Pins the exact text that StringUtils makes of whole amounts, shortened amounts, coin amounts and
/// countdowns. Most tests are theories that format one value and compare the whole string, so a
/// changed space, sign or rounding fails them. Where the culture could matter, a CultureScope sets
/// it for the calling thread and puts the former one back when the test ends.
/// </summary>
public sealed class StringUtilsTests
{
    /// <summary>
    /// Written as an escape because it looks like a plain space on screen. Coin amounts with a
    /// fraction are grouped with it, whole ones with a plain space.
    /// </summary>
    private const string Nbsp = "\u00A0";

    /// <summary>
    /// A half goes away from zero, so 2.5 gives 3 where the default Math.Round would give 2. A
    /// small negative that rounds to zero loses its minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234.5, "1 235")]
    [InlineData(-1234567, "-1 234 567")]
    [InlineData(-0.4, "0")]
    [InlineData(2.5, "3")]
    [InlineData(-2.5, "-3")]
    public void Whole_amounts_are_rounded_away_from_zero_and_grouped_with_plain_spaces(double value, string expected)
    {
        // German groups digits with a dot, so the expected spaces show that grouping does not
        // follow the culture.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, StringUtils.LongToStringFormat(value));
    }

    /// <summary>
    /// The letter is chosen from the value before rounding: 999999 becomes 999.999 thousand and
    /// then 1000K, not 1M. Without decimals the quotient is cut, so 1999 gives 1K. Negative amounts
    /// get no letter, and B is the largest, so 3e12 is 3000B.
    /// </summary>
    [Theory]
    [InlineData(950, 0, "950")]
    [InlineData(999.6, 0, "1 000")]
    [InlineData(-5000, 1, "-5 000")]
    [InlineData(1500, 0, "1K")]
    [InlineData(1500, 1, "1.5K")]
    [InlineData(1999, 0, "1K")]
    [InlineData(999999, 1, "1000K")]
    [InlineData(2500000, 1, "2.5M")]
    [InlineData(3e12, 0, "3000B")]
    [InlineData(1250, 2, "1.25K")]
    public void Short_amounts_carry_a_magnitude_letter(double value, int decimals, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, StringUtils.ShortNumberFormat(value, decimals));
    }

    [Fact]
    public void Short_amounts_use_the_locale_decimal_separator()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1,5K", StringUtils.ShortNumberFormat(1500, 1));
        // The decimals are cut to fit and not rounded: 1234.567 thousand in seven characters
        // leaves 1234,5K.
        Assert.Equal("1234,5K", StringUtils.NumberFormat(1234567, 7, 2, true, true, false));
    }

    /// <summary>
    /// The length covers digits, separator and letter, as in the seven characters of 1234.5K, but
    /// not a minus sign. With letter false the letter is not counted, so 1235M may follow a length
    /// of 4. With split true the thousands are set apart by a space.
    /// </summary>
    [Theory]
    [InlineData(1234567, 5, 2, true, true, false, "1234K")]
    [InlineData(1234567, 7, 2, true, true, false, "1234.5K")]
    [InlineData(-1234567, 7, 2, true, true, false, "-1234.5K")]
    [InlineData(1234, 10, 0, true, true, true, "1 234")]
    [InlineData(1234, 10, 0, true, true, false, "1234")]
    [InlineData(1234567890, 4, 1, false, true, false, "1.2B")]
    [InlineData(1234567890, 4, 0, true, false, false, "1235M")]
    [InlineData(123456, 6, 0, true, true, false, "123K")]
    [InlineData(12345, 6, 0, true, true, true, "12 345")]
    [InlineData(5e12, 3, 0, true, true, false, "5T")]
    [InlineData(5e15, 3, 0, true, true, false, "5")]
    [InlineData(7e18, 2, 0, true, true, false, "7")]
    public void Numbers_are_fitted_into_a_length_by_thousands(double value, int length, int decimals, bool dot, bool letter,
        bool split, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, StringUtils.NumberFormat(value, length, decimals, dot, letter, split));
    }

    /// <summary>
    /// Two is the shortest length the cases above accept; anything less must throw and not go on
    /// dividing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_length_without_room_for_a_digit_is_refused_instead_of_looping(int length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.NumberFormat(12345, length, 0, true, true, false));
    }

    /// <summary>
    /// The sign is kept out of the grouping, so -234.5 gets no space after its minus. The fraction
    /// is carried over as written, which keeps the .0 of 1234567.0.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("7", "7")]
    [InlineData("1500", "1 500")]
    [InlineData("-25000", "-25 000")]
    [InlineData("123.45", "123.45")]
    [InlineData("1234.56", "1" + Nbsp + "234.56")]
    [InlineData("12345.6", "12" + Nbsp + "345.6")]
    [InlineData("1234567.0", "1" + Nbsp + "234" + Nbsp + "567.0")]
    [InlineData("-234.5", "-234.5")]
    [InlineData("-1234.5", "-1" + Nbsp + "234.5")]
    public void Coin_amounts_are_grouped_by_three(string input, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, StringUtils.CurrencyFormat(input));
    }

    /// <summary>
    /// Compares the int overload with the text overload over the same number. int.MinValue is
    /// included because it has no positive counterpart in an int, so simply negating it would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(-1000)]
    [InlineData(123_456)]
    [InlineData(1_234_567)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_whole_coin_amount_reads_as_its_text_would(int value)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(StringUtils.CurrencyFormat(value.ToString(System.Globalization.CultureInfo.InvariantCulture)), StringUtils.CurrencyFormat(value));
    }

    [Fact]
    public void A_coin_text_that_is_no_number_is_a_format_error()
    {
        Assert.Throws<FormatException>(() => StringUtils.CurrencyFormat("12a"));
        Assert.Throws<ArgumentNullException>(() => StringUtils.CurrencyFormat(null!));
    }

    /// <summary>
    /// Hours appear only from 3600 seconds and run on past a day: 90061 is 25 hours, 1 minute and 1
    /// second. Negative times are split by truncating division, so each nonzero part carries its
    /// own minus sign, as in -1:-5.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:0:00")]
    [InlineData(3725, "1:2:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90061, "25:1:01")]
    [InlineData(-65, "-1:-5")]
    [InlineData(-3600, "-1:0:00")]
    public void Countdowns_pad_only_the_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, StringUtils.DateFormatHoursMinutesSecundes(seconds));
    }
}
