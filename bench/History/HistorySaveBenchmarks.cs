using BenchmarkDotNet.Attributes;
using Bench.Persistence;

namespace Bench.History;

/// <summary>
/// One finished play kept in a history that already holds its thousand whole plays (so the oldest is
/// folded into its day): the model's whole text, the part of it made on the main thread, and the
/// record on the main thread (the store's writer thread makes the text and writes the folder).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HistorySaveBenchmarks : StoreBenchmark
{
    private PlayHistoryModel _history = null!;
    private long _time;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        _history = new PlayHistoryModel();
        _history.Load();
        _time = DateTimeOffset.UtcNow.AddDays(-30).ToUnixTimeMilliseconds();
        _history.Merge(Enumerable.Range(0, PlayHistoryModel.KeptWhole).Select(_ => Next()), []);
    }

    private PlayRecord Next()
    {
        _time += 97_000;
        return PlayRecord.Of(_time, 12, 1, PlayOutcome.Won, new TypingResult(180, 171, 61.7, 42, 23), "animals", "qwerty");
    }

    [Benchmark(Description = "history text of 1,000 plays")]
    public int Text() => _history.ToStoredText().Length;

    [Benchmark(Description = "the same text by the JSON writer alone")]
    public int WriterText() => Newtonsoft.Json.JsonConvert.SerializeObject(_history).Length;

    [Benchmark(Description = "the texts of the plays and days taken on the frame")]
    public int Parts() => _history.TextParts().Plays.Length;

    [Benchmark(Baseline = true, Description = "record a play into 1,000 and save")]
    public void Record() => _history.Record(Next());
}
