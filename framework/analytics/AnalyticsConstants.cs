/*
 * Fixes the vocabulary of the analytics wire format: parameter keys, value postfixes, size limits
 * and the path events are posted to. BaseAnalyticsEvent stores a value under a bare key together
 * with its postfix, and TesselAnalyticsBackend joins the two into the JSON member name, so both
 * halves are text the receiver sees. The methods derive what a constant cannot hold: endpoint URLs
 * from the configured addresses, an environment name from the platform, and a money postfix from a
 * precision. Nothing here keeps changing state, and the limits are only declared, not enforced.
 */
using Engine;
using Norrow.Wendry.Network;

namespace Norrow.Wendry.Analytics;

/// <summary>Key names, limits and postfixes the analytics service understands.</summary>
public static class AnalyticsConstants
{
    public const string ProjectKey = "project";
    public const string EnvironmentKey = "env";
    /// <summary>
    /// BaseAnalyticsEvent's constructor adds this key first and the version key second, both
    /// without a postfix and without permission to override, so adding either again that way
    /// throws.
    /// </summary>
    public const string TypeKey = "type";
    public const string StatVersionKey = "v";
    /// <summary>
    /// A string, so the backend's JSON carries "v":"2" with quotes rather than a number.
    /// </summary>
    public const string StatVersionValue = "2";
    public const string SiteKey = "site";
    public const string UidKey = "uid";
    public const string SexKey = "sex";
    public const string SolvencyKey = "solvency";
    public const string AgeKey = "age";
    public const string LevelKey = "level";
    public const string PartnerKey = "partner";
    public const string RegdateKey = "regdate";
    public const string SoftCurrencyKey = "currency_soft";
    public const string HardCurrencyKey = "currency_hard";
    public const string DateKey = "date";
    public const string IpKey = "ip";
    public const string EmailKey = "email";
    public const string CountKey = "count";
    public const string ValueKey = "value";
    public const string AmountKey = "amount";
    public const string PayKey = "pay";
    public const string VisitsKey = "visits";
    public const string SubenvironmentKey = "subenv";
    public const string SubTypeKey = "subtype";
    /// <summary>
    /// Same text as Pd16Postfix but written out separately; changing one does not change the other.
    /// </summary>
    public const string SubTypePostfix = "/pd16";
    public const string DescrKey = "descr";
    public const string StackHeadKey = "stack_head";
    public const string BuildVersionKey = "version";

    /// <summary>An event's own id, made with it and kept with it when it is saved, so a receiver can tell a repeat.</summary>
    public const string EventIdKey = "event_id";
    /// <summary>
    /// Used only by MoneyPostfix; the other postfixes have the slash written in, so changing this
    /// alone would alter money values and nothing else.
    /// </summary>
    public const string PostfixSeparator = "/";

    /// <summary>Bytes of UTF-8.</summary>
    public const int MaxStringLength = 500;

    /// <summary>Bytes of UTF-8.</summary>
    public const int MaxLongStringLength = 10000;

    /// <summary>
    /// Counts elements, whereas the two limits above count bytes.
    /// </summary>
    public const int MaxStringArrayElements = 10;

    /// <summary>
    /// A postfix follows the key directly: "count" with "/ui32" goes out as "count/ui32". Events
    /// are keyed by the bare key, so one key cannot be present with two postfixes at once.
    /// </summary>
    public const string Ui8Postfix = "/ui8";
    public const string Ui16Postfix = "/ui16";
    public const string I8Postfix = "/i8";
    public const string I16Postfix = "/i16";
    public const string Ui32Postfix = "/ui32";
    public const string Ui64Postfix = "/ui64";
    public const string I32Postfix = "/i32";
    public const string I64Postfix = "/i64";
    public const string StringPostfix = "/s";
    public const string LongStringPostfix = "/longs";
    public const string Pd8Postfix = "/pd8";
    public const string Pd16Postfix = "/pd16";
    public const string Pd32Postfix = "/pd32";
    public const string Td8Postfix = "/td8";
    public const string Td16Postfix = "/td16";
    public const string DatePostfix = "/d";
    public const string DateTimePostfix = "/datetime";
    public const string BoolPostfix = "/b";
    public const string IpPostfix = "/ip";
    /// <summary>
    /// Array forms put "arr" between the slash and the element's own postfix: "/ui8" becomes
    /// "/arrui8".
    /// </summary>
    public const string ArrUi8Postfix = "/arrui8";
    public const string ArrUi16Postfix = "/arrui16";
    public const string ArrI8Postfix = "/arri8";
    public const string ArrI16Postfix = "/arri16";
    public const string ArrUi32Postfix = "/arrui32";
    public const string ArrUi64Postfix = "/arrui64";
    public const string ArrI32Postfix = "/arri32";
    public const string ArrI64Postfix = "/arri64";
    public const string ArrPd8Postfix = "/arrpd8";
    public const string ArrPd16Postfix = "/arrpd16";
    public const string ArrTd8Postfix = "/arrtd8";
    public const string ArrTd16Postfix = "/arrtd16";

    /// <summary>
    /// Shared by both endpoints below, so they differ only in the production flag handed to the
    /// address lookup.
    /// </summary>
    public const string StatsSendPath = "/event";

    /// <summary>The development endpoint at the analytics service's development address.</summary>
    public static string StatsSendEndpointDev(ServiceAddresses addresses) =>
        Checked(addresses).Url(ServiceKind.Analytics, production: false, StatsSendPath);

    /// <summary>The production endpoint (https unless the address is this machine).</summary>
    public static string StatsSendEndpointProd(ServiceAddresses addresses) =>
        Checked(addresses).Url(ServiceKind.Analytics, production: true, StatsSendPath);

    /// <summary>
    /// Returns the same instance so the call can be chained, and turns null into an error naming
    /// the argument instead of a null dereference.
    /// </summary>
    private static ServiceAddresses Checked(ServiceAddresses addresses) =>
        addresses ?? throw new ArgumentNullException(nameof(addresses));

    /// <summary>
    /// The environment name of a platform. Only the macOS and Windows desktops count as "Desktop"; every
    /// platform without an environment of its own gives "Unknown".
    /// </summary>
    public static string GetEnvironmentByRuntimePlatform(RuntimePlatformKind platform) => platform switch
    {
        RuntimePlatformKind.MacDesktop or RuntimePlatformKind.WindowsDesktop => nameof(BaseEnviromentTypes.Desktop),
        _ => "Unknown",
    };

    /// <summary>
    /// Builds the postfix from the digit count: CountSymbolsAfterDot_2 holds 2 and gives "/m2".
    /// </summary>
    public static string MoneyPostfix(MoneyPrecisions precision)
    {
        ArgumentNullException.ThrowIfNull(precision);
        return PostfixSeparator + "m" + precision.value;
    }

    /// <summary>Digits after the point of a money value; only the six shared instances exist.</summary>
    public sealed class MoneyPrecisions
    {
        /// <summary>
        /// With the constructor private, these shared instances keep the postfix within "/m1" to
        /// "/m6".
        /// </summary>
        public static readonly MoneyPrecisions CountSymbolsAfterDot_1 = new(1);
        public static readonly MoneyPrecisions CountSymbolsAfterDot_2 = new(2);
        public static readonly MoneyPrecisions CountSymbolsAfterDot_3 = new(3);
        public static readonly MoneyPrecisions CountSymbolsAfterDot_4 = new(4);
        public static readonly MoneyPrecisions CountSymbolsAfterDot_5 = new(5);
        public static readonly MoneyPrecisions CountSymbolsAfterDot_6 = new(6);

#pragma warning disable IDE1006 // the service's own name for the field
        /// <summary>
        /// Read-only because every user of a precision shares the same instance.
        /// </summary>
        public readonly int value;
#pragma warning restore IDE1006

        private MoneyPrecisions(int value) => this.value = value;
    }

    /// <summary>
    /// The platform lookup sends the member name Desktop as text through nameof, so renaming that
    /// member changes the reported environment, while changing its number does not.
    /// </summary>
    public enum BaseEnviromentTypes
    {
        Canvas = 0,
        IOS = 1,
        Android = 2,
        Desktop = 3,
        ExtCanvas = 4,
        WinMobile = 5,
        Xsolla = 6,
    }
}
