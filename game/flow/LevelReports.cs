using System.Globalization;
using Engine;
using Norrow.Wendry.Analytics;

/// <summary>
/// Tells the maker how each level went: on every level won, lost, left or restarted, a progression event (its reason,
/// the level, the seconds played) and the game's own typing-results event (accuracy, speed, longest run,
/// wrong letters, difficulty), through the statistics' validated events and their offline queue.
/// </summary>
public sealed class LevelReports
{
    public const string TypingEventType = "typing_results";

    private readonly World _world;
    private readonly Func<StatisticsManager?> _statistics;

    public LevelReports(World world, LevelLoop loop, Func<StatisticsManager?> statistics)
    {
        _world = world;
        _statistics = statistics;
        loop.LevelWon += o => Report(o, StatisticsManager.UserProgressionReason.won);
        loop.LevelLost += o => Report(o, StatisticsManager.UserProgressionReason.lost);
        loop.LevelLeft += o => Report(o, StatisticsManager.UserProgressionReason.left);
        loop.LevelRestarted += o => Report(o, StatisticsManager.UserProgressionReason.restart);
    }

    private void Report(LevelOutcome outcome, StatisticsManager.UserProgressionReason reason)
    {
        if (_statistics() is not { IsInitialized: true } statistics) return;
        var seconds = (long)Math.Max(0, Math.Round(outcome.Typing.Seconds));
        try
        {
            // The progression's total is the levels completed before this one: level N is sent as N.
            statistics.SendUserProgression(outcome.Level, "Level " + outcome.Level.ToString(CultureInfo.InvariantCulture), reason,
                Math.Max(0, outcome.Level - 1), Clamp16(outcome.Typing.WordsKilled), seconds);
            statistics.EventsSender.SendEvent(TypingEvent(statistics, outcome, reason, seconds));
        }
        catch (AnalyticsException e)
        {
            // A figure out of its range is the game's fault; the level goes on, the line says what.
            _world.Log.LogError("The level's statistics could not be built: " + e.Message);
        }
    }

    /// <summary>The typing of one level; the per cents and counts rounded and held to what their postfixes carry.</summary>
    public static StatsEvent TypingEvent(StatisticsManager statistics, LevelOutcome outcome, StatisticsManager.UserProgressionReason reason, long seconds)
    {
        var typing = outcome.Typing;
        var e = new StatsEvent(TypingEventType);
        e.SetLevel(outcome.Level);
        e.AddStringParameter("outcome", reason.ToString(), StringPostfixTypeLimit.Td16, false);
        e.AddIntParameter("accuracy", (int)Math.Round(Math.Clamp(typing.Accuracy, 0, 1) * 100), IntPostfixTypeLimit.ui8, false);
        e.AddIntParameter("letters_per_minute", Clamp16((int)Math.Round(typing.LettersPerMinute)), IntPostfixTypeLimit.ui16, false);
        e.AddIntParameter("longest_run", Clamp16(typing.LongestRun), IntPostfixTypeLimit.ui16, false);
        e.AddIntParameter("wrong_letters", Clamp16(outcome.WrongLetters), IntPostfixTypeLimit.ui16, false);
        e.AddLongParameter("letters", Math.Max(0, typing.Letters), LongPostfixTypeLimit.ui32, false);
        e.AddLongParameter("seconds", seconds, LongPostfixTypeLimit.ui32, false);
        statistics.AddDifficulty(e);
        if (statistics.Settings?.WordPack is { Length: > 0 } pack)
            e.AddStringParameter("word_pack", SentPack(pack), StringPostfixTypeLimit.Pd16, false);
        return e;
    }

    /// <summary>A built-in pack by its tag; a player's own file only as "own": its name is the player's business.</summary>
    private static string SentPack(string id) =>
        id == WordLibrary.ConfigurationPackId || WordLibrary.BuiltIn(id) != null ? id : "own";

    private static int Clamp16(int value) => Math.Clamp(value, 0, ushort.MaxValue);
}
