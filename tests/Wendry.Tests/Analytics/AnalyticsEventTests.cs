/*
 * Pins what analytics events store and refuse: keys, values, postfixes, parameter order and the
 * wording of the errors. Most tests build a fresh session_start event through NewEvent, call
 * setters or adders on it, and read the result back from EventParameters. Validated events check
 * names, ranges and lengths, raw events accept what those checks would refuse, and error events
 * are filled from an exception. Expected texts are compared literally, so rewording a message or
 * renaming the event type breaks them. The tests share no fields, but some touch state outside
 * their event (validation callbacks, thread culture, current world) and release it before they
 * end.
 */
using System.Net;
using Norrow.Wendry.Analytics;
using static Norrow.Wendry.Analytics.AnalyticsConstants;

namespace Wendry.Tests.Analytics;

public class AnalyticsEventTests
{
    /// <summary>
    /// The type given here is quoted in the expected messages ("Event:session_start ..."), so the
    /// two must change together.
    /// </summary>
    private static ValidatedAnalyticsEvent NewEvent() => new("session_start");

    /// <summary>
    /// Keeps the order in which the event lists its keys, so comparing the result with an array
    /// checks order as well as content.
    /// </summary>
    private static string[] Keys(IAnalyticsEvent evt) => evt.EventParameters.Keys.ToArray();

    [Fact]
    public void A_new_event_holds_only_its_type_and_the_version_in_that_order()
    {
        var evt = NewEvent();

        var parameters = evt.EventParameters.Values.ToArray();
        Assert.Equal(2, parameters.Length);
        Assert.Equal(new AnalyticsEventParameter("type", "session_start", ""), parameters[0]);
        // One comparison covers key, value and postfix. The version is the text "2", so a number 2
        // would not match.
        Assert.Equal(new AnalyticsEventParameter("v", "2", ""), parameters[1]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_event_without_a_type_is_refused(string? type)
    {
        // A lone string given to ArgumentNullException becomes its ParamName, so the text is read
        // from there; Message would wrap it in the framework's wording.
        var error = Assert.Throws<ArgumentNullException>(() => new ValidatedAnalyticsEvent(type!));
        Assert.Equal("type can not be null or emprty!", error.ParamName);
    }

    /// <summary>
    /// Each row is one step outside a range: ui8 is 0 to 255, so 256 and -1 fail; i16 is -32768 to
    /// 32767, so 32768 and -32769 fail.
    /// </summary>
    [Theory]
    [InlineData(IntPostfixTypeLimit.ui8, 256, "Value 256 not unsigned int 8. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.ui8, -1, "Value -1 not unsigned int 8. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.ui16, -1, "Value -1 not unsigned int 16. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.ui16, 65536, "Value 65536 not unsigned int 16. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.i8, 128, "Value 128 not int 8. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.i8, -129, "Value -129 not int 8. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.i16, 32768, "Value 32768 not int 16. Event:session_start parameter:x")]
    [InlineData(IntPostfixTypeLimit.i16, -32769, "Value -32769 not int 16. Event:session_start parameter:x")]
    public void Int_values_outside_their_postfix_range_are_refused_with_the_range_message(IntPostfixTypeLimit postfix, int value, string message)
    {
        var evt = NewEvent();

        // The last argument is the override flag; false means an existing key may not be replaced.
        var error = Assert.Throws<AnalyticsEventValidationException>(() => evt.AddIntParameter("x", value, postfix, false));
        Assert.Equal(message, error.Message);
        // A refused value must leave no trace, so the check has to finish before anything is
        // stored.
        Assert.False(evt.EventParameters.ContainsKey("x"));
    }

    /// <summary>
    /// These are the outermost values that still pass, such as 255 for ui8 and -128 for i8. With
    /// the rows of the refusal test they fix the limits from both sides.
    /// </summary>
    [Theory]
    [InlineData(IntPostfixTypeLimit.ui8, 255, "/ui8")]
    [InlineData(IntPostfixTypeLimit.ui8, 0, "/ui8")]
    [InlineData(IntPostfixTypeLimit.ui16, 65535, "/ui16")]
    [InlineData(IntPostfixTypeLimit.i8, -128, "/i8")]
    [InlineData(IntPostfixTypeLimit.i16, 32767, "/i16")]
    public void Int_values_at_the_edge_of_their_range_are_stored_with_their_postfix(IntPostfixTypeLimit postfix, int value, string wire)
    {
        var evt = NewEvent();

        evt.AddIntParameter("x", value, postfix, false);

        // The value stays an int, not text, and the postfix is the enum name behind a slash.
        Assert.Equal(new AnalyticsEventParameter("x", value, wire), evt.EventParameters["x"]);
    }

    /// <summary>
    /// A null message means the value is accepted. 4294967296 is one above the ui32 maximum and is
    /// refused, while -1 under ui64 and long.MinValue under i64 are stored unchecked.
    /// </summary>
    [Theory]
    [InlineData(LongPostfixTypeLimit.ui32, -1L, "Value -1 not unsigned int 32. Event:session_start parameter:x")]
    [InlineData(LongPostfixTypeLimit.ui32, 4294967296L, "Value 4294967296 not unsigned int 32. Event:session_start parameter:x")]
    [InlineData(LongPostfixTypeLimit.i32, 2147483648L, "Value 2147483648 not int 32. Event:session_start parameter:x")]
    [InlineData(LongPostfixTypeLimit.i32, -2147483649L, "Value -2147483649 not int 32. Event:session_start parameter:x")]
    [InlineData(LongPostfixTypeLimit.ui32, 4294967295L, null)]
    [InlineData(LongPostfixTypeLimit.ui64, -1L, null)]
    [InlineData(LongPostfixTypeLimit.i64, long.MinValue, null)]
    public void Long_values_are_checked_only_for_the_32_bit_postfixes(LongPostfixTypeLimit postfix, long value, string? message)
    {
        var evt = NewEvent();

        // Record.Exception returns null when nothing is thrown, so one body serves accepted and
        // refused rows.
        var error = Record.Exception(() => evt.AddLongParameter("x", value, postfix, false));

        Assert.Equal(message, error?.Message);
        // The key is present exactly when no message was expected.
        Assert.Equal(message == null, evt.EventParameters.ContainsKey("x"));
    }

    [Fact]
    public void The_setters_check_their_values()
    {
        var evt = NewEvent();

        // The caller names neither key nor range here: the setter supplies both, and the message
        // shows which it used. Visits are held to ui32, age to ui8, solvency to i8.
        Assert.Equal("Value -1 not unsigned int 32. Event:session_start parameter:visits",
            Assert.Throws<AnalyticsEventValidationException>(() => evt.SetVisits(-1)).Message);
        Assert.Equal("Value 256 not unsigned int 8. Event:session_start parameter:age",
            Assert.Throws<AnalyticsEventValidationException>(() => evt.SetAge(256)).Message);
        Assert.Equal("Value -129 not int 8. Event:session_start parameter:solvency",
            Assert.Throws<AnalyticsEventValidationException>(() => evt.SetSolvency(-129)).Message);
        Assert.Equal("Value 4294967296 not unsigned int 32. Event:session_start parameter:level",
            Assert.Throws<AnalyticsEventValidationException>(() => evt.SetLevel(4294967296L)).Message);
        // The cast makes an enum number that the setter must refuse itself, and its message has
        // another form than the range errors.
        Assert.Equal("Sex has invalid value 3",
            Assert.Throws<AnalyticsEventValidationException>(() => evt.SetSex((AnalyticsValidationRules.SexTypeLimit)3)).Message);
        // After five refusals in a row the event still holds only what it was built with.
        Assert.Equal(["type", "v"], Keys(evt));
    }

    [Fact]
    public void The_setters_store_the_service_keys_values_and_postfixes()
    {
        var evt = NewEvent();
        // 2024-01-02 03:04:05 UTC is 1704164645 Unix seconds, the text expected for both dates
        // below.
        var when = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        evt.SetUid("u1");
        evt.SetVisits(3);
        evt.SetSex(AnalyticsValidationRules.SexTypeLimit.Male);
        evt.SetLevel(7);
        evt.SetRegDate(when);
        // The same instant is passed as local time, so the setter has to convert it to UTC to get
        // the same seconds. On a machine set to UTC this row cannot tell the difference.
        evt.SetEventDate(when.ToLocalTime(), false);
        evt.SetIp(IPAddress.Parse("10.0.0.1"));
        evt.SetSoftCurrency(-5);

        var p = evt.EventParameters;
        Assert.Equal(new AnalyticsEventParameter("uid", "u1", ""), p["uid"]);
        Assert.Equal(new AnalyticsEventParameter("visits", 3, ""), p["visits"]);
        // The enum is stored as its number, an int, and not as its name.
        Assert.Equal(new AnalyticsEventParameter("sex", 2, ""), p["sex"]);
        // The level is stored as a long while visits is an int, so the suffix in 7L matters to the
        // comparison.
        Assert.Equal(new AnalyticsEventParameter("level", 7L, ""), p["level"]);
        Assert.Equal(new AnalyticsEventParameter("regdate", "1704164645", ""), p["regdate"]);
        Assert.Equal(new AnalyticsEventParameter("date", "1704164645", ""), p["date"]);
        Assert.Equal(new AnalyticsEventParameter("ip", "10.0.0.1", ""), p["ip"]);
        // Soft currency is the one setter in this test that stores a postfix; the others leave it
        // empty.
        Assert.Equal(new AnalyticsEventParameter("currency_soft", -5L, "/i64"), p["currency_soft"]);
        // SetUid has no override flag, so a second call is refused even though the new value is
        // valid.
        Assert.Throws<AnalyticsEventParameterAlreadyExistsException>(() => evt.SetUid("u2"));
        // The dictionary in p was fetched before this call and must still show the new date, so
        // EventParameters may not hand out a snapshot.
        evt.SetEventDate(when.AddSeconds(1), true);
        Assert.Equal("1704164646", p["date"].Value);
    }

    /// <summary>
    /// These keys belong to dedicated methods. The mixed casing shows that the name check ignores
    /// case, although stored keys are compared exactly.
    /// </summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("UID")]
    [InlineData("currency_SOFT")]
    [InlineData("env")]
    [InlineData("Visits")]
    public void Special_names_are_refused_by_the_generic_adders_in_any_case(string key)
    {
        var evt = NewEvent();

        var error = Assert.Throws<AnalyticsWrongUseSpecialParameterNameException>(() => evt.AddStringParameter(key, "x", StringPostfixTypeLimit.String, false));
        // The message repeats the key as the caller wrote it, not in a normalised form, and its
        // trailing space is part of the comparison.
        Assert.Equal($"Attempt to use a special event parameter {key} for event session_start! This parameter must be added by special for this parameter function ", error.Message);
        Assert.Throws<AnalyticsWrongUseSpecialParameterNameException>(() => evt.AddBoolParameter(key, true, false));
        Assert.Equal(["type", "v"], Keys(evt));
    }

    /// <summary>
    /// The ending depends on what the field is derived from: the geo names from ip, the
    /// registration ages and true_regdate from regdate, and hour from date.
    /// </summary>
    [Theory]
    [InlineData("geo_city", "! This field authocalculated from ip")]
    [InlineData("GEO_Country", "! This field authocalculated from ip")]
    [InlineData("RegAge", "! This field authocalculated from regdate parameter")]
    [InlineData("true_regage", "! This field authocalculated from regdate parameter")]
    [InlineData("True_RegDate", "! This field authocalculated from regdate parameter")]
    [InlineData("Hour", "! This field authocalculated from date parameter")]
    public void Reserved_names_are_refused_in_any_case_with_their_own_ending(string key, string ending)
    {
        var evt = NewEvent();

        // The value 1 fits ui8, so only the name can cause the refusal.
        var error = Assert.Throws<AnalyticsWrongUseReservedParameterNameException>(() => evt.AddIntParameter(key, 1, IntPostfixTypeLimit.ui8, false));
        Assert.Equal($"Attempt to use a reserved event parameter {key} for event session_start{ending}", error.Message);
    }

    [Fact]
    public void Regdate_is_neither_special_nor_reserved()
    {
        var evt = NewEvent();

        // The generic adder takes "x" here without checking that it is a date, and stores "/s"
        // where SetRegDate stores an empty postfix.
        evt.AddStringParameter("regdate", "x", StringPostfixTypeLimit.String, false);

        Assert.Equal("/s", evt.EventParameters["regdate"].Postfix);
    }

    /// <summary>
    /// The limit applies to encoded bytes, not characters: 250 two-byte letters make 500 and pass,
    /// 167 three-byte ones make 501 and fail. For LongString the limit is 10000 bytes, which the
    /// message calls 10kb.
    /// </summary>
    [Theory]
    [InlineData(500, 1, StringPostfixTypeLimit.String, null)]
    [InlineData(501, 1, StringPostfixTypeLimit.Pd8, "Value too long 501 bytes. Limit 500 bytes.")]
    [InlineData(250, 2, StringPostfixTypeLimit.Td16, null)]
    [InlineData(167, 3, StringPostfixTypeLimit.String, "Value too long 501 bytes. Limit 500 bytes.")]
    [InlineData(10000, 1, StringPostfixTypeLimit.LongString, null)]
    [InlineData(10001, 1, StringPostfixTypeLimit.LongString, "Value too long 10001 bytes. Limit 10kb.")]
    public void Text_limits_count_utf8_bytes(int count, int bytesPerChar, StringPostfixTypeLimit postfix, string? messageStart)
    {
        var evt = NewEvent();
        // In UTF-8 'a' takes one byte, 'é' two and '€' three.
        var text = new string(bytesPerChar switch { 1 => 'a', 2 => 'é', _ => '€' }, count);

        var error = Record.Exception(() => evt.AddStringParameter("t", text, postfix, false));

        if (messageStart == null)
        {
            Assert.Null(error);
            Assert.Equal(text, evt.EventParameters["t"].Value);
        }
        else
        {
            var validation = Assert.IsType<AnalyticsEventValidationException>(error);
            // The message quotes the whole refused text, so for long values it is longer than the
            // value itself.
            Assert.Equal($"{messageStart} EventType:session_start EventParameter:t Value:{text}", validation.Message);
        }
    }

    [Fact]
    public void A_string_array_of_eleven_elements_is_refused_with_the_count_message()
    {
        var evt = NewEvent();

        // Ten elements is the largest accepted count. The two calls use different postfixes, so
        // the limit is seen from both sides and under both.
        evt.AddStringArray("ten", Enumerable.Repeat("a", 10).ToArray(), StringArrayPostfixTypeLimit.arrtd8, false);
        var error = Assert.Throws<AnalyticsEventValidationException>(
            () => evt.AddStringArray("eleven", Enumerable.Repeat("a", 11).ToArray(), StringArrayPostfixTypeLimit.arrpd8, false));

        Assert.Equal("String array elements count is 11, but maximum 10. EventType:session_start EventParameter:eleven postfix:arrpd8", error.Message);
        Assert.Equal("/arrtd8", evt.EventParameters["ten"].Postfix);
        Assert.False(evt.EventParameters.ContainsKey("eleven"));
    }

    /// <summary>
    /// Array postfixes are "/arr" followed by the element's own, so i8 becomes "/arri8". Elements
    /// go through the same range checks as single values.
    /// </summary>
    [Fact]
    public void Array_elements_are_checked_and_the_array_postfix_is_used()
    {
        var evt = NewEvent();
        var values = new[] { 1, 2 };

        evt.AddIntArray("ints", values, IntPostfixTypeLimit.i8, false);
        evt.AddLongArray("longs", [1L, -1L], LongPostfixTypeLimit.i32, false);
        // Changing the caller's array after the add must not reach the event; it still holds 1 and
        // 2 below, so it needs its own copy.
        values[0] = 999;

        Assert.Equal("/arri8", evt.EventParameters["ints"].Postfix);
        Assert.Equal(new[] { 1, 2 }, evt.EventParameters["ints"].Value);
        Assert.Equal("/arri32", evt.EventParameters["longs"].Postfix);
        // One bad element refuses the whole array, and the message names that element, 300, rather
        // than its position.
        Assert.Equal("Value 300 not int 8. Event:session_start parameter:bad",
            Assert.Throws<AnalyticsEventValidationException>(() => evt.AddIntArray("bad", [1, 300], IntPostfixTypeLimit.i8, false)).Message);
        Assert.Throws<AnalyticsEventValidationException>(() => evt.AddLongArray("bad", [-1L], LongPostfixTypeLimit.ui32, false));
        Assert.Throws<AnalyticsEventValidationException>(() => evt.AddStringArray("bad", [new string('a', 501)], StringArrayPostfixTypeLimit.arrpd16, false));
        // The three refused adds above share the key "bad", so this one check covers them all.
        Assert.False(evt.EventParameters.ContainsKey("bad"));
    }

    [Fact]
    public void A_key_added_again_is_refused_without_override_and_replaced_in_place_with_it()
    {
        var evt = NewEvent();
        evt.AddStringParameter("a", "first", StringPostfixTypeLimit.String, false);
        evt.AddBoolParameter("b", true, false);

        var error = Assert.Throws<AnalyticsEventParameterAlreadyExistsException>(() => evt.AddStringParameter("a", "second", StringPostfixTypeLimit.Pd8, false));
        // Only the start of the message and the old value are checked, which leaves the layout
        // between them free.
        Assert.StartsWith("Event already has parameter Key:a and value: ", error.Message);
        Assert.Contains("first", error.Message);
        Assert.Equal("first", evt.EventParameters["a"].Value);

        // Overriding replaces value and postfix but keeps the position: "a" still comes before "b"
        // in the key list, not at the end.
        evt.AddStringParameter("a", "second", StringPostfixTypeLimit.Pd8, true);
        evt.AddIpParameter("ip_addr", IPAddress.Parse("1.2.3.4"), false);
        evt.AddIpParameter("ip_addr", IPAddress.IPv6Loopback, true);

        Assert.Equal(["type", "v", "a", "b", "ip_addr"], Keys(evt));
        Assert.Equal(new AnalyticsEventParameter("a", "second", "/pd8"), evt.EventParameters["a"]);
        Assert.Equal(new AnalyticsEventParameter("ip_addr", "::1", "/ip"), evt.EventParameters["ip_addr"]);
    }

    [Fact]
    public void Keys_are_compared_exactly_so_case_variants_are_separate_parameters()
    {
        var evt = NewEvent();

        // Case matters for stored keys, unlike for special and reserved names. Booleans are stored
        // as the texts "1" and "0".
        evt.AddBoolParameter("flag", true, false);
        evt.AddBoolParameter("Flag", false, false);

        Assert.Equal(["type", "v", "flag", "Flag"], Keys(evt));
        Assert.Equal("1", evt.EventParameters["flag"].Value);
        Assert.Equal("0", evt.EventParameters["Flag"].Value);
    }

    [Fact]
    public void Required_parameters_are_written_once_and_a_second_call_fails_on_project()
    {
        var evt = NewEvent();

        evt.SetRequiredParamerters("Vantormorlisk", "Desktop", "1.2");

        // Version is listed before env, and the order in which the keys are written is part of
        // what is checked.
        Assert.Equal(["type", "v", "project", "version", "env"], Keys(evt));
        Assert.Equal("/pd16", evt.EventParameters["version"].Postfix);
        Assert.Equal("/pd32", evt.EventParameters["env"].Postfix);
        // Project is the first key written, so the repeated call stops there.
        var error = Assert.Throws<AnalyticsEventParameterAlreadyExistsException>(() => evt.SetRequiredParamerters("Vantormorlisk", "Desktop", "1.2"));
        Assert.StartsWith("Event already has parameter Key:project", error.Message);
    }

    /// <summary>
    /// The "ï" row is a letter in Unicode but not in ASCII, so a check built on char.IsLetter would
    /// wrongly let it through.
    /// </summary>
    [Theory]
    [InlineData("Vantormorlisk", true)]
    [InlineData("abcXYZ019", true)]
    [InlineData("with_underscore", false)]
    [InlineData("with space", false)]
    [InlineData("naïve", false)]
    public void Project_names_allow_only_ascii_letters_and_digits(string name, bool valid)
    {
        var error = Record.Exception(() => AnalyticsValidationRules.ValidateProjectName(name));

        if (valid) Assert.Null(error);
        else Assert.Equal("Project name has unsupported char!!! Supported only 0-9 a-z A-Z", Assert.IsType<AnalyticsProjectNameValidationException>(error).Message);
    }

    /// <summary>
    /// Amounts are text because attributes cannot hold decimals. 1234567.125 with two digits must
    /// give 1234567.13; rounding half to even would give .12.
    /// </summary>
    [Theory]
    [InlineData(1, "0", "0.0")]
    [InlineData(2, "2.5", "2.50")]
    [InlineData(2, "1234567.125", "1234567.13")]
    [InlineData(6, "-1234567.125", "-1234567.125000")]
    public void Money_is_fixed_point_with_the_precision_digits_and_its_postfix(int digits, string value, string expected)
    {
        MoneyPrecisions[] precisions =
        [
            MoneyPrecisions.CountSymbolsAfterDot_1, MoneyPrecisions.CountSymbolsAfterDot_2, MoneyPrecisions.CountSymbolsAfterDot_3,
            MoneyPrecisions.CountSymbolsAfterDot_4, MoneyPrecisions.CountSymbolsAfterDot_5, MoneyPrecisions.CountSymbolsAfterDot_6,
        ];
        // The row gives a digit count from 1 to 6, which is one more than the array index: 2 picks
        // CountSymbolsAfterDot_2.
        var precision = precisions[digits - 1];
        var evt = NewEvent();
        var culture = Thread.CurrentThread.CurrentCulture;
        // German formatting writes a decimal comma, so culture-dependent code would give "2,50"
        // instead of "2.50". The input is parsed with the invariant culture for the same reason.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            evt.AddMoneyParameter("price", decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture), precision, false);
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when the
            // add throws.
            Thread.CurrentThread.CurrentCulture = culture;
        }

        Assert.Equal(new AnalyticsEventParameter("price", expected, "/m" + precision.value), evt.EventParameters["price"]);
    }

    [Fact]
    public void Dates_are_stored_as_unix_seconds_with_the_date_postfixes()
    {
        var evt = NewEvent();
        // Local clock time for the instant 03:04:05 UTC, so the expected seconds hold in whatever
        // time zone the test runs.
        var local = new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.Zero).LocalDateTime;

        evt.AddDateParameter("d", local, DateTimePostfixTypeLimit.Date, false);
        evt.AddDateParameter("dt", DateTime.UnixEpoch, DateTimePostfixTypeLimit.DateTime, false);

        // The "/d" postfix does not cut off the time of day: the stored seconds still include
        // 03:04:05.
        Assert.Equal(new AnalyticsEventParameter("d", "1704164645", "/d"), evt.EventParameters["d"]);
        Assert.Equal(new AnalyticsEventParameter("dt", "0", "/datetime"), evt.EventParameters["dt"]);
    }

    [Fact]
    public void Custom_rules_run_in_order_for_setters_and_adders_and_a_throwing_rule_refuses_the_value()
    {
        var seen = new List<string>();
        // Built before the callbacks are attached, so its type and version parameters cannot
        // appear in the recorded calls.
        var evt = new ValidatedAnalyticsEvent("custom_rules_event");
        // The rules are process-wide: events of tests running alongside pass through them too.
        AnalyticsValidationRules.CustomValidationCallback first = (e, key, value, postfix) =>
        {
            if (e == evt) seen.Add($"1:{key}={value}{postfix}");
        };
        AnalyticsValidationRules.CustomValidationCallback second = (e, key, value, postfix) =>
        {
            if (e != evt) return;
            seen.Add("2:" + key);
            // This exception must reach the caller as it is, not wrapped in a validation
            // exception.
            if (key == "forbidden") throw new InvalidOperationException("no");
        };
        // Callbacks run in the order they are attached, which the expected list relies on.
        AnalyticsValidationRules.OnValidate += first;
        AnalyticsValidationRules.OnValidate += second;
        try
        {
            evt.SetUid("u");
            evt.AddIntParameter("n", 5, IntPostfixTypeLimit.ui8, false);
            Assert.Throws<InvalidOperationException>(() => evt.AddBoolParameter("forbidden", true, false));
        }
        finally
        {
            // Without this, the callbacks would stay attached for the rest of the process and keep
            // running for other tests' events.
            AnalyticsValidationRules.OnValidate -= first;
            AnalyticsValidationRules.OnValidate -= second;
        }

        // Rules see the converted value: true arrives as "1" with "/b". For "forbidden" both rules
        // ran and the second threw, yet the key is absent, so a value counts as stored only once
        // the rules have passed.
        Assert.Equal(["1:uid=u", "2:uid", "1:n=5/ui8", "2:n", "1:forbidden=1/b", "2:forbidden"], seen);
        Assert.False(evt.EventParameters.ContainsKey("forbidden"));
    }

    [Fact]
    public void Postfix_lookups_refuse_a_number_that_is_no_member()
    {
        // A cast can yield a number without a member; the lookup reports that number as the whole
        // message.
        var error = Assert.Throws<KeyNotFoundException>(() => AnalyticsValidationRules.GetStringPostfixByEnum((StringPostfixTypeLimit)42));
        Assert.Equal("42", error.Message);
        Assert.Throws<KeyNotFoundException>(() => NewEvent().AddLongParameter("x", 1, (LongPostfixTypeLimit)9, false));
    }

    [Fact]
    public void Raw_add_refuses_missing_values_by_name()
    {
        var evt = NewEvent();

        // The null passes through the setter and is caught by the add behind it, hence the general
        // word "value" instead of "uid".
        Assert.Equal("value can not be null!", Assert.Throws<ArgumentNullException>(() => evt.SetUid(null!)).ParamName);
        Assert.Equal("key can not be null or emprty!", Assert.Throws<ArgumentNullException>(() => new RawAnalitycsEvent("r").AddEventParameter("", 1, "", false)).ParamName);
        Assert.Equal("postfix can not be null!", Assert.Throws<ArgumentNullException>(() => new RawAnalitycsEvent("r").AddEventParameter("k", 1, null!, false)).ParamName);
        // The parameter type has its own check, with a plain parameter name instead of a sentence.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => new AnalyticsEventParameter("", 1, "")).ParamName);
    }

    [Fact]
    public void A_raw_event_takes_anything_and_its_required_parameters_keep_existing_keys_as_errors()
    {
        var evt = new RawAnalitycsEvent("raw");

        // A validated event refuses both "level" and "hour" in its generic adders; a raw event
        // takes them, along with an arbitrary object, an unknown postfix and a project name with a
        // space.
        evt.AddEventParameter("level", new object(), "/whatever", false);
        evt.AddEventParameter("hour", 1, "", false);
        evt.SetRequiredParamerters("any project!", "env", "1");

        Assert.Equal(["type", "v", "level", "hour", "project", "version", "env"], Keys(evt));
        Assert.Throws<AnalyticsEventParameterAlreadyExistsException>(() => evt.SetRequiredParamerters("p", "e", "1"));
    }

    [Fact]
    public void The_text_form_lists_the_class_and_every_parameter_in_order()
    {
        var evt = NewEvent();
        evt.AddIntArray("arr", [1, 2], IntPostfixTypeLimit.ui8, false);

        // Every entry ends with a semicolon, the last included, and arrays are written as their
        // elements in brackets without spaces.
        Assert.Equal("ValidatedAnalyticsEvent type:{Key=type, Value=session_start, Postfix=};v:{Key=v, Value=2, Postfix=};arr:{Key=arr, Value=[1,2], Postfix=/arrui8};", evt.ToString());
    }

    [Fact]
    public void An_error_event_takes_the_class_name_stack_head_and_a_description_cut_to_500_characters()
    {
        Exception thrown;
        try
        {
            // Throwing is what fills in StackTrace; an exception that is only constructed has
            // none.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        var evt = new ErrorAnalyticsEvent().SetException(thrown).SetDescription(new string('d', 600));
        var lines = thrown.StackTrace!.Split('\n');

        Assert.Equal("errors", evt.EventType);
        Assert.Equal(new AnalyticsEventParameter("subenv", "InvalidOperationException", ""), evt.EventParameters["subenv"]);
        // The head is the first two trace lines joined without a separator, or the single line
        // when there is no second.
        Assert.Equal(new AnalyticsEventParameter("stack_head", lines[0] + (lines.Length > 1 ? lines[1] : ""), "/pd32"), evt.EventParameters["stack_head"]);
        Assert.Equal(new AnalyticsEventParameter("descr", new string('d', 500), "/longs"), evt.EventParameters["descr"]);
        // A text below the limit is kept whole, neither cut nor padded.
        Assert.Equal(new string('e', 300), new ErrorAnalyticsEvent().SetDescription(new string('e', 300)).EventParameters["descr"].Value);
    }

    [Fact]
    public void An_error_never_thrown_has_an_empty_stack_head_and_the_missing_trace_is_logged()
    {
        // The error about the missing trace goes to the current world's log, so this test makes
        // its own world current before building the event and disposes it at the end.
        using var world = new Engine.World(new Engine.ManualWallClock(DateTime.UnixEpoch)).MakeCurrent();
        world.Log.EchoToStandardError = false;
        var logged = new List<string>();
        world.Log.MessageLogged += (text, trace, kind) => logged.Add($"{kind}:{text}");

        var evt = new ErrorAnalyticsEvent().SetException(new ArgumentException("x"));

        // A missing trace does not refuse the event: the parameter is stored as empty text and the
        // problem is only logged.
        Assert.Equal("", evt.EventParameters["stack_head"].Value);
        Assert.Contains("Error:exception.StackTrace is null!", logged);
    }
}
