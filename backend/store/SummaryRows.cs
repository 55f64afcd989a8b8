namespace Morlisk.Backend;

public sealed record DayCount(string Day, long Sessions, long Registrations);

/// <summary>
/// One level's plays (won, lost, restarted, left), distinct players, and the medians of its typing results;
/// Flag names a level whose win rate is far below its neighbours'.
/// </summary>
public sealed record LevelRow(long Level, long Plays, long Players, long Won, long Lost, long Restarted, long Left,
    double? WinRate, long? MedianAccuracy, long? MedianLettersPerMinute, long? MedianSeconds)
{
    public string? Flag { get; init; }
}

/// <summary>Players registered on a day, and how many of them came back the next day and a week later.</summary>
public sealed record Cohort(string Day, long Players, long Day1, long Day7);

public sealed record LogGroup(string? LogType, string? Type, long Count, string LastTrace, DateTime LastReceivedUtc);

/// <summary>What a bounded list left out: how many rows, and what they add up to.</summary>
public sealed record Rest(long Rows, long Count);

/// <summary>How many rows of each list the summary gives.</summary>
public sealed record SummaryLimits(int Days = 60, int Levels = 100, int Logs = 50, int Events = 50)
{
    public const int Max = 10000;
}

public sealed record StoreSummary(
    List<StoredEvent> Events, List<DayCount> Days, Rest DaysRest, List<LevelRow> Levels, Rest LevelsRest, List<Cohort> Cohorts,
    List<LogGroup> Logs, Rest LogsRest);
