/*
 * Turns typed values into event parameters and stores them only after their checks. A setter or
 * adder checks its value where the type alone does not guarantee the range, then goes through
 * AddEventParameterCommon, which runs the custom rules and calls the base class's
 * AddRAWEventParameter last. Setters reach it through Store, with text going through SetText
 * first. Adders start with ValidateSpecialEventParameterKey, because their key comes from the
 * caller, and take the postfix from an enum or a constant.
 */
using System.Globalization;
using System.Net;
using static Norrow.Wendry.Analytics.AnalyticsValidationRules;

namespace Norrow.Wendry.Analytics;

/// <summary>
/// An event whose every value is checked against its postfix's limits when it is added. The setters store
/// the service's fixed keys; the generic adders take the caller's key and refuse the special and reserved
/// names. A refused value raises at once and leaves the event as it was before that call.
/// </summary>
public class ValidatedAnalyticsEvent : BaseAnalyticsEvent
{
    public ValidatedAnalyticsEvent(string eventType)
        : base(eventType)
    {
    }

    public override void SetRequiredParamerters(string project, string environment, string buildVersion)
    {
        SetProject(project);
        SetBuildVersion(buildVersion);
        SetEnvironment(environment);
    }

    public virtual void SetUid(string uid) => SetText(AnalyticsConstants.UidKey, uid, "", false);

    public virtual void SetEmail(string email) => SetText(AnalyticsConstants.EmailKey, email, "", false);

    public virtual void SetAge(int age)
    {
        ValidateUI8TypeLimits(EventType, AnalyticsConstants.AgeKey, age);
        Store(AnalyticsConstants.AgeKey, age, "", false);
    }

    public virtual void SetSubEnvironment(string subenvironment) =>
        SetText(AnalyticsConstants.SubenvironmentKey, subenvironment, "", false);

    public virtual void SetSex(SexTypeLimit sex)
    {
        // A cast can turn any int into a SexTypeLimit, so numbers without a member are refused
        // here. The number is stored, not the member's name.
        if (!Enum.IsDefined(sex))
            throw new AnalyticsEventValidationException(string.Format(CultureInfo.InvariantCulture, "Sex has invalid value {0}", (int)sex));
        Store(AnalyticsConstants.SexKey, (int)sex, "", false);
    }

    public virtual void SetSolvency(int value)
    {
        ValidateI8TypeLimits(EventType, AnalyticsConstants.SolvencyKey, value);
        Store(AnalyticsConstants.SolvencyKey, value, "", false);
    }

    /// <summary>
    /// The long parameter lets values above int.MaxValue, such as 3,000,000,000, reach the unsigned
    /// 32-bit check.
    /// </summary>
    public virtual void SetLevel(long level)
    {
        ValidateUI32TypeLimits(EventType, AnalyticsConstants.LevelKey, level);
        Store(AnalyticsConstants.LevelKey, level, "", false);
    }

    public virtual void SetPartner(string partner) => SetText(AnalyticsConstants.PartnerKey, partner, "", false);

    public virtual void SetRegDate(DateTime regdate) => Store(AnalyticsConstants.RegdateKey, UnixSeconds(regdate), "", false);

    public virtual void SetEventDate(DateTime eventdate, bool canOverride) =>
        Store(AnalyticsConstants.DateKey, UnixSeconds(eventdate), "", canOverride);

    /// <summary>
    /// A null address does not throw on this line; the null goes on to the custom rules and the
    /// base class.
    /// </summary>
    public virtual void SetIp(IPAddress ip) => Store(AnalyticsConstants.IpKey, ip?.ToString()!, "", false);

    /// <summary>
    /// Needs no range check, since any long, negative ones included, fits the signed 64-bit
    /// postfix.
    /// </summary>
    public virtual void SetSoftCurrency(long amount) =>
        Store(AnalyticsConstants.SoftCurrencyKey, amount, AnalyticsConstants.I64Postfix, false);

    public virtual void SetHardCurrency(long amount) =>
        Store(AnalyticsConstants.HardCurrencyKey, amount, AnalyticsConstants.I64Postfix, false);

    /// <summary>
    /// The enum changes the postfix alone; the value is the same Unix-seconds text for each of its
    /// members.
    /// </summary>
    public virtual void AddDateParameter(string key, DateTime date, DateTimePostfixTypeLimit postfix, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        AddEventParameterCommon(key, UnixSeconds(date), GetDatetimePostfixByEnum(postfix), canOverride);
    }

    public virtual void AddIpParameter(string key, IPAddress ip, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        AddEventParameterCommon(key, ip?.ToString()!, AnalyticsConstants.IpPostfix, canOverride);
    }

    public virtual void AddStringParameter(string key, string value, StringPostfixTypeLimit postfix, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        // An undefined enum value also takes the else branch, and is then left to
        // GetStringPostfixByEnum.
        if (postfix == StringPostfixTypeLimit.LongString) ValidateLongStringTypeLimitations(EventType, key, value);
        else ValidateStringTypeLimitations(EventType, key, value);
        AddEventParameterCommon(key, value, GetStringPostfixByEnum(postfix), canOverride);
    }

    public virtual void AddIntParameter(string key, int value, IntPostfixTypeLimit postfix, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        // The same enum value goes to the range check and to the postfix lookup. Keep the two
        // together, or a value would carry a postfix whose limits it was not checked against.
        ValidateInt(postfix, EventType, key, value);
        AddEventParameterCommon(key, value, GetIntPostfixByEnum(postfix), canOverride);
    }

    public virtual void AddLongParameter(string key, long value, LongPostfixTypeLimit postfix, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        ValidateLong(postfix, EventType, key, value);
        AddEventParameterCommon(key, value, GetLongPostfixByEnum(postfix), canOverride);
    }

    public virtual void AddMoneyParameter(string key, decimal value, AnalyticsConstants.MoneyPrecisions precision, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        ArgumentNullException.ThrowIfNull(precision);
        // Fixed-point text with precision.value decimals, rounded: with 2 decimals, 12.5 becomes
        // "12.50" and 1.239 becomes "1.24". The invariant culture keeps the decimal point a dot on
        // any machine.
        var text = value.ToString("F" + precision.value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        AddEventParameterCommon(key, text, AnalyticsConstants.MoneyPostfix(precision), canOverride);
    }

    public virtual void AddBoolParameter(string key, bool value, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        AddEventParameterCommon(key, value ? "1" : "0", AnalyticsConstants.BoolPostfix, canOverride);
    }

    public virtual void AddIntArray(string key, int[] value, IntPostfixTypeLimit elementPostfixType, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        // A null array skips the loop and goes on as null; an empty one has nothing to check and
        // goes on as an empty array.
        foreach (var element in value ?? []) ValidateInt(elementPostfixType, EventType, key, element);
        // A copy, so that the caller cannot change a checked value afterwards.
        AddEventParameterCommon(key, value?.ToArray()!, GetArrayIntPostfixByEnum(elementPostfixType), canOverride);
    }

    public virtual void AddLongArray(string key, long[] value, LongPostfixTypeLimit elementPostfixType, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        // One refused element refuses the whole array, because storing starts only after the loop
        // has ended.
        foreach (var element in value ?? []) ValidateLong(elementPostfixType, EventType, key, element);
        AddEventParameterCommon(key, value?.ToArray()!, GetArrayLongPostfixByEnum(elementPostfixType), canOverride);
    }

    public virtual void AddStringArray(string key, string[] value, StringArrayPostfixTypeLimit postfix, bool canOverride)
    {
        ValidateSpecialEventParameterKey(EventType, key);
        // The count is checked before any element. An array of exactly the maximum length passes,
        // and null does not match the pattern, so it passes too.
        if (value is { Length: > AnalyticsConstants.MaxStringArrayElements })
        {
            throw new AnalyticsEventValidationException(string.Format(CultureInfo.InvariantCulture,
                "String array elements count is {0}, but maximum {1}. EventType:{2} EventParameter:{3} postfix:{4}",
                value.Length, AnalyticsConstants.MaxStringArrayElements, EventType, key, postfix));
        }
        foreach (var element in value ?? []) ValidateStringTypeLimitations(EventType, key, element);
        AddEventParameterCommon(key, value?.ToArray()!, GetArrayStringPostfixByEnum(postfix), canOverride);
    }

    public void SetSite(string site) => SetText(AnalyticsConstants.SiteKey, site, "", false);

    public void SetVisits(int visits)
    {
        // An int cannot exceed the unsigned 32-bit maximum, so a negative count is what this range
        // can refuse.
        ValidateUI32TypeLimits(EventType, AnalyticsConstants.VisitsKey, visits);
        Store(AnalyticsConstants.VisitsKey, visits, "", false);
    }

    /// <summary>
    /// DateTimeOffset reads a Utc time as UTC and a Local or Unspecified one as the machine's local
    /// time, so the Kind affects the result. Whole seconds are kept: one minute and 0.9 seconds
    /// after the Unix epoch gives "60".
    /// </summary>
    internal static string UnixSeconds(DateTime time) =>
        new DateTimeOffset(time).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private void SetProject(string project)
    {
        // The project name has its own rule in place of the general string check in SetText.
        ValidateProjectName(project);
        Store(AnalyticsConstants.ProjectKey, project, "", false);
    }

    private void SetBuildVersion(string buildVersion) =>
        SetText(AnalyticsConstants.BuildVersionKey, buildVersion, AnalyticsConstants.Pd16Postfix, false);

    /// <summary>
    /// Passes canOverride true, where the other fixed-key setters pass false, apart from
    /// SetEventDate, which leaves the choice to its caller.
    /// </summary>
    private void SetEnvironment(string environment) =>
        SetText(AnalyticsConstants.EnvironmentKey, environment, AnalyticsConstants.Pd32Postfix, true);

    /// <summary>
    /// The string check must come before Store, which does not repeat it.
    /// </summary>
    private void SetText(string key, string value, string postfix, bool canOverride)
    {
        ValidateStringTypeLimitations(EventType, key, value);
        Store(key, value, postfix, canOverride);
    }

    // The setters' path: their value check is done, the name checks do not apply.
    private void Store(string key, object value, string postfix, bool canOverride) =>
        AddEventParameterCommon(key, value, postfix, canOverride);

    /// <summary>
    /// Every setter and adder of this class ends here. The custom rules receive the event before
    /// the new parameter is in it; storing first would leave a refused value in the event.
    /// </summary>
    private void AddEventParameterCommon(string key, object value, string postfix, bool canOverride)
    {
        ValidateWithCustomRules(this, key, value, postfix);
        AddRAWEventParameter(key, value, postfix, canOverride);
    }
}
