using System.Collections.Concurrent;

/// <summary>
/// The texts that key the typing counts by letter and by pair, made once each: they are looked up for
/// every letter typed, and a new string each time would be garbage a frame of typing. Shared by every
/// world in the process (tests run several at once), so the tables take concurrent callers.
/// </summary>
public static class LetterKeys
{
    // Room up front for the pairs of a few alphabets: a table grown while a level is typed is that frame's garbage.
    private static readonly ConcurrentDictionary<char, string> Letters = new(Environment.ProcessorCount, 256);
    private static readonly ConcurrentDictionary<(char, char), string> Pairs = new(Environment.ProcessorCount, 4096);

    public static string Of(char c) => Letters.GetOrAdd(c, static c => c.ToString());

    public static string Pair(char first, char second) =>
        Pairs.GetOrAdd((first, second), static p => string.Concat(Of(p.Item1), Of(p.Item2)));
}
