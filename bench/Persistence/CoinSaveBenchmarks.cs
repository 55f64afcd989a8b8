using BenchmarkDotNet.Attributes;

namespace Bench.Persistence;

/// <summary>
/// One coin's save with a 1 MB saved configuration in the store, as after a large answer from the
/// configuration server: what the frame pays (the model's text and the store handed to its writer),
/// and the whole save until the writer has written, flushed and renamed the file. The store's file
/// must not carry the large text, or every coin rewrites it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CoinSaveBenchmarks : StoreBenchmark
{
    private CoinsModel _coins = null!;

    [Params(0, 1024 * 1024)]
    public int SavedConfigLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        if (SavedConfigLength > 0)
        {
            World.Prefs.SetString(RemoteConfigsService.CONFIG_FROM_PREFS_KEY, "{\"data\":\"" + new string('z', SavedConfigLength) + "\"}");
            World.Prefs.SaveAndWait();
        }
        _coins = new CoinsModel();
        _coins.Load();
    }

    [Benchmark]
    public void AddOneCoin() => _coins.AddCoins(1);

    [Benchmark]
    public void AddOneCoinOnDisk()
    {
        _coins.AddCoins(1);
        World.Prefs.WaitForWrites();
    }
}
