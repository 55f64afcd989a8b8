using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

/// <summary>
/// Works out the JSON mapping of what the start reads and writes (the stored progress, the
/// configuration, the saved statistics) ahead, on the thread pool, while the window opens. Compiled
/// ahead of time, finding a type's members and attributes by reflection is slow the first time; the
/// shared resolver every reader and writer here uses keeps the mapping, so the first load on the main
/// thread finds it made.
/// </summary>
public static class JsonWarmUp
{
    /// <summary>What the opening scene reads and writes: the player models, the configuration records and answer, the saved statistics.</summary>
    public static readonly Type[] StartTypes =
    [
        typeof(GameSettingsModel), typeof(CoinsModel), typeof(LevelsModel), typeof(SkinsModel), typeof(ChestsModel),
        typeof(PeriodicGiftModel), typeof(TypingResultsModel), typeof(KeyMapModel), typeof(PlayHistoryModel),
        typeof(ConfigRecords), typeof(ServerConfigsAnswer), typeof(SavedStatsEvents),
    ];

    /// <summary>Starts <see cref="Resolve"/> of <see cref="StartTypes"/> on the thread pool.</summary>
    public static void StartAhead() => ThreadPool.QueueUserWorkItem(static _ => Resolve(StartTypes));

    /// <summary>
    /// Resolves the mapping of <paramref name="types"/> and of every type their stored members hold, and
    /// returns the types resolved. A type that cannot be mapped is passed over: its reader, on the main
    /// thread, meets the same error and reports it as it always has.
    /// </summary>
    public static IReadOnlySet<Type> Resolve(IEnumerable<Type> types)
    {
        var resolver = JsonSerializer.CreateDefault().ContractResolver;
        var resolved = new HashSet<Type>();
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(types);
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (!seen.Add(type)) continue;
            JsonContract contract;
            try
            {
                contract = resolver.ResolveContract(type);
            }
            catch (Exception)
            {
                continue;
            }
            resolved.Add(type);
            switch (contract)
            {
                case JsonObjectContract o:
                    foreach (var p in o.Properties)
                        if (p.PropertyType != null && !p.Ignored) pending.Push(p.PropertyType);
                    break;
                case JsonArrayContract { CollectionItemType: { } item }:
                    pending.Push(item);
                    break;
                case JsonDictionaryContract d:
                    if (d.DictionaryKeyType != null) pending.Push(d.DictionaryKeyType);
                    if (d.DictionaryValueType != null) pending.Push(d.DictionaryValueType);
                    break;
            }
        }
        return resolved;
    }
}
