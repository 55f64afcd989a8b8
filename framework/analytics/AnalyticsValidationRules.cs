/*
 * Decides which postfix a value travels under and whether a name or value may be sent at all. The
 * lookup methods turn enum members into the postfixes of AnalyticsConstants, while the validators
 * return silently when content and throw when not. Integer checks of every width end in CheckRange
 * and text checks in CheckBytes, so limits and messages are built in one place. Choosing a postfix
 * does not check the value; that takes a separate call. The only state that changes is the static
 * list of custom rules, shared by the whole process.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Norrow.Wendry.Analytics;

/// <summary>Limits of the postfixes, name rules and the process-wide custom rules of validated events.</summary>
public static class AnalyticsValidationRules
{
    /// <summary>A custom rule; it refuses a parameter by throwing.</summary>
    public delegate void CustomValidationCallback(ValidatedAnalyticsEvent evt, string eventParameter, object value, string postfix);

    public enum SexTypeLimit
    {
        Unknown = 0,
        Female = 1,
        Male = 2,
    }

    /// <summary>
    /// Entries have to be lower case: the set compares ordinally and
    /// ValidateSpecialEventParameterKey lowers the candidate first, so an entry with a capital
    /// would never match.
    /// </summary>
    private static readonly FrozenSet<string> _specialParameterNames = new[]
    {
        AnalyticsConstants.SexKey, AnalyticsConstants.EnvironmentKey, AnalyticsConstants.DateKey, AnalyticsConstants.IpKey,
        AnalyticsConstants.UidKey, AnalyticsConstants.EmailKey, AnalyticsConstants.AgeKey, AnalyticsConstants.LevelKey,
        AnalyticsConstants.PartnerKey, AnalyticsConstants.CountKey, AnalyticsConstants.ValueKey, AnalyticsConstants.SolvencyKey,
        AnalyticsConstants.AmountKey, AnalyticsConstants.SiteKey, AnalyticsConstants.PayKey, AnalyticsConstants.VisitsKey,
        AnalyticsConstants.SubenvironmentKey, AnalyticsConstants.SoftCurrencyKey, AnalyticsConstants.HardCurrencyKey,
    }.ToFrozenSet(StringComparer.Ordinal);

    // Checked in this order; the message ending says where the service takes the value from.
    private static readonly (string[] Names, string Ending)[] ReservedNames =
    [
        (["geo_city", "geo_country"], "! This field authocalculated from ip"),
        (["regage", "true_regage", "true_regdate"], "! This field authocalculated from regdate parameter"),
        (["hour"], "! This field authocalculated from date parameter"),
    ];

    /// <summary>
    /// Null until a rule is registered and again once the last is removed. Being static, it keeps
    /// each subscriber referenced until that subscriber is removed.
    /// </summary>
    private static CustomValidationCallback? _onValidate;

    public static IReadOnlySet<string> SpecialParameterNames => _specialParameterNames;

    /// <summary>Rules shared by every validated event of the process, run in registration order.</summary>
    public static event CustomValidationCallback OnValidate
    {
        add => _onValidate += value;
        remove => _onValidate -= value;
    }

    /// <summary>
    /// A number that matches no listed member, such as one made by a cast, ends in
    /// KeyNotFoundException instead of a default postfix. The other lookups below do the same.
    /// </summary>
    public static string GetStringPostfixByEnum(StringPostfixTypeLimit member) => member switch
    {
        StringPostfixTypeLimit.String => AnalyticsConstants.StringPostfix,
        StringPostfixTypeLimit.LongString => AnalyticsConstants.LongStringPostfix,
        StringPostfixTypeLimit.Pd8 => AnalyticsConstants.Pd8Postfix,
        StringPostfixTypeLimit.Pd16 => AnalyticsConstants.Pd16Postfix,
        StringPostfixTypeLimit.Td8 => AnalyticsConstants.Td8Postfix,
        StringPostfixTypeLimit.Td16 => AnalyticsConstants.Td16Postfix,
        _ => throw NotAMember((int)member),
    };

    public static string GetDatetimePostfixByEnum(DateTimePostfixTypeLimit member) => member switch
    {
        DateTimePostfixTypeLimit.Date => AnalyticsConstants.DatePostfix,
        DateTimePostfixTypeLimit.DateTime => AnalyticsConstants.DateTimePostfix,
        _ => throw NotAMember((int)member),
    };

    /// <summary>
    /// Works on the declared type, not the value: 5 sent as i16 still gets "/i16". ValidateInt is
    /// the matching range check.
    /// </summary>
    public static string GetIntPostfixByEnum(IntPostfixTypeLimit member) => member switch
    {
        IntPostfixTypeLimit.ui8 => AnalyticsConstants.Ui8Postfix,
        IntPostfixTypeLimit.ui16 => AnalyticsConstants.Ui16Postfix,
        IntPostfixTypeLimit.i8 => AnalyticsConstants.I8Postfix,
        IntPostfixTypeLimit.i16 => AnalyticsConstants.I16Postfix,
        _ => throw NotAMember((int)member),
    };

    public static string GetLongPostfixByEnum(LongPostfixTypeLimit member) => member switch
    {
        LongPostfixTypeLimit.ui32 => AnalyticsConstants.Ui32Postfix,
        LongPostfixTypeLimit.ui64 => AnalyticsConstants.Ui64Postfix,
        LongPostfixTypeLimit.i32 => AnalyticsConstants.I32Postfix,
        LongPostfixTypeLimit.i64 => AnalyticsConstants.I64Postfix,
        _ => throw NotAMember((int)member),
    };

    /// <summary>
    /// Takes the same enum as GetIntPostfixByEnum but gives the array form, so ui8 yields "/arrui8"
    /// here and "/ui8" there. A new member needs an arm in both, and a case in ValidateInt.
    /// </summary>
    public static string GetArrayIntPostfixByEnum(IntPostfixTypeLimit member) => member switch
    {
        IntPostfixTypeLimit.ui8 => AnalyticsConstants.ArrUi8Postfix,
        IntPostfixTypeLimit.ui16 => AnalyticsConstants.ArrUi16Postfix,
        IntPostfixTypeLimit.i8 => AnalyticsConstants.ArrI8Postfix,
        IntPostfixTypeLimit.i16 => AnalyticsConstants.ArrI16Postfix,
        _ => throw NotAMember((int)member),
    };

    public static string GetArrayLongPostfixByEnum(LongPostfixTypeLimit member) => member switch
    {
        LongPostfixTypeLimit.ui32 => AnalyticsConstants.ArrUi32Postfix,
        LongPostfixTypeLimit.ui64 => AnalyticsConstants.ArrUi64Postfix,
        LongPostfixTypeLimit.i32 => AnalyticsConstants.ArrI32Postfix,
        LongPostfixTypeLimit.i64 => AnalyticsConstants.ArrI64Postfix,
        _ => throw NotAMember((int)member),
    };

    /// <summary>
    /// Text arrays have an enum of their own because only the pd and td forms exist for them; there
    /// is no array counterpart of "/s" or "/longs".
    /// </summary>
    public static string GetArrayStringPostfixByEnum(StringArrayPostfixTypeLimit member) => member switch
    {
        StringArrayPostfixTypeLimit.arrpd8 => AnalyticsConstants.ArrPd8Postfix,
        StringArrayPostfixTypeLimit.arrpd16 => AnalyticsConstants.ArrPd16Postfix,
        StringArrayPostfixTypeLimit.arrtd8 => AnalyticsConstants.ArrTd8Postfix,
        StringArrayPostfixTypeLimit.arrtd16 => AnalyticsConstants.ArrTd16Postfix,
        _ => throw NotAMember((int)member),
    };

    /// <summary>
    /// Null is treated as empty, and an empty name passes because there is no character to refuse;
    /// AnalyticsConfig rejects both by itself.
    /// </summary>
    public static void ValidateProjectName(string name)
    {
        foreach (var c in name ?? "")
        {
            // The ASCII test also refuses accented letters, and "my-game" fails at the hyphen.
            if (!char.IsAsciiLetterOrDigit(c))
                throw new AnalyticsProjectNameValidationException("Project name has unsupported char!!! Supported only 0-9 a-z A-Z");
        }
    }

    public static void ValidateEventParameterByReservedKeys(string eventType, string eventParameter)
    {
        // Lowering makes the check ignore case, so "Geo_City" is caught, while the message keeps
        // the caller's spelling. A null name stays null, matches nothing and passes.
        var lowered = eventParameter?.ToLowerInvariant();
        foreach (var (names, ending) in ReservedNames)
        {
            if (Array.IndexOf(names, lowered) >= 0)
            {
                throw new AnalyticsWrongUseReservedParameterNameException(
                    "Attempt to use a reserved event parameter " + eventParameter + " for event " + eventType + ending);
            }
        }
    }

    /// <summary>The reserved-name check first, then the special names.</summary>
    public static void ValidateSpecialEventParameterKey(string eventType, string eventParameter)
    {
        // Runs first so that a reserved name gets the message saying what its value is calculated
        // from.
        ValidateEventParameterByReservedKeys(eventType, eventParameter);
        var lowered = eventParameter?.ToLowerInvariant();
        if (lowered != null && _specialParameterNames.Contains(lowered))
        {
            throw new AnalyticsWrongUseSpecialParameterNameException(
                "Attempt to use a special event parameter " + eventParameter + " for event " + eventType
                + "! This parameter must be added by special for this parameter function ");
        }
    }

    /// <summary>
    /// Both ends are allowed: 0 and 255 pass, -1 and 256 throw.
    /// </summary>
    public static void ValidateUI8TypeLimits(string eventType, string parameterName, int value) =>
        CheckRange(value, byte.MinValue, byte.MaxValue, "unsigned int 8", eventType, parameterName);

    public static void ValidateUI16TypeLimits(string eventType, string parameterName, int value) =>
        CheckRange(value, ushort.MinValue, ushort.MaxValue, "unsigned int 16", eventType, parameterName);

    public static void ValidateI8TypeLimits(string eventType, string parameterName, int value) =>
        CheckRange(value, sbyte.MinValue, sbyte.MaxValue, "int 8", eventType, parameterName);

    public static void ValidateI16TypeLimits(string eventType, string parameterName, int value) =>
        CheckRange(value, short.MinValue, short.MaxValue, "int 16", eventType, parameterName);

    /// <summary>
    /// Takes a long because the upper end, 4294967295, does not fit an int.
    /// </summary>
    public static void ValidateUI32TypeLimits(string eventType, string parameterName, long value) =>
        CheckRange(value, uint.MinValue, uint.MaxValue, "unsigned int 32", eventType, parameterName);

    public static void ValidateI32TypeLimits(string eventType, string parameterName, long value) =>
        CheckRange(value, int.MinValue, int.MaxValue, "int 32", eventType, parameterName);

    /// <summary>
    /// The limit's wording is typed here by hand, so a change to MaxStringLength needs the text
    /// changed with it.
    /// </summary>
    public static void ValidateStringTypeLimitations(string eventType, string eventParameter, string value) =>
        CheckBytes(value, AnalyticsConstants.MaxStringLength, "500 bytes", eventType, eventParameter);

    /// <summary>
    /// The "10kb" of the message stands for 10000 bytes, not 10240.
    /// </summary>
    public static void ValidateLongStringTypeLimitations(string eventType, string eventParameter, string value) =>
        CheckBytes(value, AnalyticsConstants.MaxLongStringLength, "10kb", eventType, eventParameter);

    /// <summary>
    /// Does nothing when no rule is registered. A rule that throws stops the ones after it, and its
    /// exception reaches the caller unwrapped.
    /// </summary>
    public static void ValidateWithCustomRules(ValidatedAnalyticsEvent evt, string eventParameter, object value, string postfix) =>
        _onValidate?.Invoke(evt, eventParameter, value, postfix);

    /// <summary>
    /// Picks the range check for the declared type. A number outside the listed members passes
    /// without a check here; GetIntPostfixByEnum is what refuses it.
    /// </summary>
    internal static void ValidateInt(IntPostfixTypeLimit member, string eventType, string key, int value)
    {
        switch (member)
        {
            case IntPostfixTypeLimit.ui8: ValidateUI8TypeLimits(eventType, key, value); break;
            case IntPostfixTypeLimit.ui16: ValidateUI16TypeLimits(eventType, key, value); break;
            case IntPostfixTypeLimit.i8: ValidateI8TypeLimits(eventType, key, value); break;
            case IntPostfixTypeLimit.i16: ValidateI16TypeLimits(eventType, key, value); break;
        }
    }

    /// <summary>
    /// Only the 32-bit members have a range check here. For example, 2147483648 passes as ui32 but
    /// throws as i32, whose upper end is one lower.
    /// </summary>
    internal static void ValidateLong(LongPostfixTypeLimit member, string eventType, string key, long value)
    {
        switch (member)
        {
            case LongPostfixTypeLimit.ui32: ValidateUI32TypeLimits(eventType, key, value); break;
            case LongPostfixTypeLimit.i32: ValidateI32TypeLimits(eventType, key, value); break;
        }
    }

    /// <summary>
    /// Works in long so that one method serves the int and uint limits without overflow; int
    /// arguments widen without loss.
    /// </summary>
    private static void CheckRange(long value, long min, long max, string kind, string eventType, string parameterName)
    {
        if (value < min || value > max)
        {
            throw new AnalyticsEventValidationException(string.Format(
                CultureInfo.InvariantCulture, "Value {0} not {1}. Event:{2} parameter:{3}", value, kind, eventType, parameterName));
        }
    }

    /// <summary>
    /// Measures encoded size, not characters: with a limit of 500, 250 two-byte letters fit
    /// exactly, while 251 make 502 bytes and throw. The message repeats the whole refused text.
    /// </summary>
    private static void CheckBytes(string? value, int limit, string limitText, string eventType, string eventParameter)
    {
        // A null text has no size to measure, so it passes; refusing null is left to
        // AnalyticsEventParameter.
        if (value == null) return;
        var bytes = Encoding.UTF8.GetByteCount(value);
        if (bytes > limit)
        {
            throw new AnalyticsEventValidationException(string.Format(CultureInfo.InvariantCulture,
                "Value too long {0} bytes. Limit {1}. EventType:{2} EventParameter:{3} Value:{4}",
                bytes, limitText, eventType, eventParameter, value));
        }
    }

    /// <summary>
    /// Returns the exception so that the switch arms can throw it as an expression. The message is
    /// just the number: 9 gives "9".
    /// </summary>
    private static KeyNotFoundException NotAMember(int number) => new(number.ToString(CultureInfo.InvariantCulture));
}
