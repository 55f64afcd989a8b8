/*
 * Pairs a day, held as text, with its session and registration counts.
 */
namespace Morlisk.Backend;

public sealed record DayCount(string Day, int Sessions, int Registrations);
