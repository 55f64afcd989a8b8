using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Norrow.Wendry.Analytics;
using Norrow.Wendry.Yarrow;

namespace Bench.Network;

/// <summary>
/// The per-send work of the outbound clients: cutting a remote log body to its byte limit (against a plain
/// encoding of the whole text as the baseline) and building a validated analytics event.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class OutboundBenchmarks
{
    private const int Limit = 4096;

    private readonly string _shortBody = new('a', 1000);
    private readonly string _longBody = string.Concat(Enumerable.Repeat("zombie € ", 4000));

    [Benchmark(Baseline = true), BenchmarkCategory("Short log body")]
    public byte[] ShortPlainEncoding() => Encoding.UTF8.GetBytes(_shortBody);

    [Benchmark, BenchmarkCategory("Short log body")]
    public byte[] ShortLimited() => StringLengthLimiter.GetBytes(Encoding.UTF8, _shortBody, Limit, out _);

    [Benchmark(Baseline = true), BenchmarkCategory("Long log body")]
    public byte[] LongPlainEncoding() => Encoding.UTF8.GetBytes(_longBody);

    [Benchmark, BenchmarkCategory("Long log body")]
    public byte[] LongLimited() => StringLengthLimiter.GetBytes(Encoding.UTF8, _longBody, Limit, out _);

    [Benchmark, BenchmarkCategory("Analytics event")]
    public ValidatedAnalyticsEvent BuildSessionEvent()
    {
        var evt = new ValidatedAnalyticsEvent("session_start");
        evt.SetRequiredParamerters("Vantormorlisk", "Desktop", "1.0");
        evt.SetUid("device-1234");
        evt.SetVisits(12);
        evt.SetLevel(7);
        evt.AddLongParameter("session_id", 42, LongPostfixTypeLimit.ui64, false);
        evt.AddStringParameter("scene", "Scene_1", StringPostfixTypeLimit.Pd16, false);
        evt.AddBoolParameter("online", true, false);
        return evt;
    }
}
