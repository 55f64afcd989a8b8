/*
 * Pairs a level, held as text, with its won and lost counts.
 */
namespace Morlisk.Backend;

public sealed record LevelCount(string Level, int Won, int Lost);
