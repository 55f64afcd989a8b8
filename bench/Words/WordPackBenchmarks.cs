using BenchmarkDotNet.Attributes;

namespace Bench.Words;

/// <summary>
/// Reading a word pack as the settings' WORDS row does on the main thread the first time it lists the
/// packs: the German pack's 4,000 words from its bytes (decoded, composed, lower-cased, checked and
/// grouped by length), and a free text of 100,000 words as a player's own file might be.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WordPackBenchmarks
{
    private byte[] _german = [];
    private byte[] _freeText = [];

    [GlobalSetup]
    public void Setup()
    {
        using var stream = typeof(WordLibrary).Assembly.GetManifestResourceStream("content.words.de.txt")!;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        _german = memory.ToArray();
        var words = WordLibrary.BuiltIn("de")!.Words;
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < 100_000; i++) text.Append(words[i * 7919 % words.Count]).Append(i % 12 == 11 ? ".\n" : " ");
        _freeText = System.Text.Encoding.UTF8.GetBytes(text.ToString());
    }

    [Benchmark(Description = "German pack, 4,000 words")]
    public int German() => WordPackReader.Read(_german, "de", "de", "de").Read;

    [Benchmark(Description = "free text, 100,000 words")]
    public int FreeText() => WordPackReader.Read(_freeText, "words/text.txt", "text", "text.txt").Read;
}
