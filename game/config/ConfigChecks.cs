using System.Globalization;

/// <summary>
/// What a configuration must hold for the game to be playable. A record that reads as JSON can still
/// crash or soft-lock the battle (a null spawn, a count of two billion, a name the keyboard cannot
/// type, a speed that walks zombies away), so every answer is checked before it is applied or saved.
/// </summary>
/// <remarks>
/// Only records that are present are checked; a missing one is the loader's business. Fields the
/// checks do not know are left alone, so newer records still pass. The bounds are generous: the
/// shipped configuration uses 15 levels, up to 22 zombies a level and names of 3 to 8 letters.
/// </remarks>
public static class ConfigChecks
{
    public const int MaxLevels = 1000;
    public const int MaxZombiesPerLevel = 200;
    public const int MinNameLength = 2;
    public const int MaxNameLength = 16;
    public const int MaxNames = 10000;
    public const float MaxSpeed = 100f;
    public const int MaxListEntries = 1000;
    public const int MaxAdsPerChestsWindow = 100;

    // Enough to say what is wrong without flooding the log with a thousand copies of one fault.
    private const int MaxProblems = 10;

    private static readonly HashSet<char> KeyboardCharacters = KeyboardLayout.Characters.ToHashSet();

    /// <summary>The faults of <paramref name="records"/>, each naming the record and the entry; empty when it can be played.</summary>
    internal static List<string> Find(ConfigRecords records)
    {
        var problems = new Problems();
        if (records.LevelsConfig != null) CheckLevels(records.LevelsConfig, problems);
        if (records.EnemyConfig != null) CheckSpeeds(records.EnemyConfig, problems);
        if (records.EnemiesNameConfigs != null) CheckNames(records.EnemiesNameConfigs, problems);
        if (records.SkinCollection != null) CheckSkins(records.SkinCollection, problems);
        if (records.ChestsConfig != null) CheckChests(records.ChestsConfig, problems);
        if (records.PeriodicGiftConfig != null) CheckGifts(records.PeriodicGiftConfig, problems);
        return problems.List;
    }

    /// <summary>
    /// What makes a level weaker without breaking it, for a warning: the battle skips a zombie it has no
    /// free name for, so the level can still end. Only for records that passed <see cref="Find"/>.
    /// </summary>
    internal static List<string> FindWeaknesses(ConfigRecords records)
    {
        var problems = new Problems();
        if (records.LevelsConfig?.levels != null && records.EnemiesNameConfigs != null)
            CheckNamesForLevels(records.LevelsConfig.levels, records.EnemiesNameConfigs, problems);
        return problems.List;
    }

    /// <summary>
    /// The faults of a whole configuration answer as the game reads one: a text that does not read is
    /// its one fault; a record that reads is checked as the game checks an answer before applying it.
    /// For tools that edit the answer the game will be served.
    /// </summary>
    public static List<string> FindInAnswer(string answerText)
    {
        ArgumentNullException.ThrowIfNull(answerText);
        ConfigRecords records;
        try
        {
            records = RemoteConfigsService.ReadRecords(answerText);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidDataException or ArgumentException or FormatException)
        {
            return [e.Message];
        }
        return Find(records);
    }

    private static void CheckLevels(LevelsConfig config, Problems problems)
    {
        var levels = config.levels;
        if (levels == null || levels.Count == 0)
        {
            problems.Add("levels: there is no level");
            return;
        }
        if (levels.Count > MaxLevels) problems.Add($"levels: {levels.Count} levels, more than {MaxLevels}");
        for (var i = 0; i < levels.Count && !problems.Full; i++)
        {
            var level = levels[i];
            var where = $"levels: level entry {i}";
            if (level == null)
            {
                problems.Add(where + " is null");
                continue;
            }
            // A level without zombies is won on Play: odd, but the player moves on.
            if (level.enemies == null) continue;
            if (level.enemies.Count > MaxZombiesPerLevel) problems.Add($"{where} has {level.enemies.Count} spawn groups, more than {MaxZombiesPerLevel}");
            long total = 0;
            for (var j = 0; j < level.enemies.Count; j++)
            {
                var spawn = level.enemies[j];
                var at = $"{where}, spawn {j}";
                if (spawn == null)
                {
                    problems.Add(at + " is null");
                    continue;
                }
                if (!Enum.IsDefined(spawn.type)) problems.Add($"{at}: zombie type {(int)spawn.type} is not a known type");
                if (spawn.count < 1 || spawn.count > MaxZombiesPerLevel)
                    problems.Add($"{at}: count {spawn.count} is outside 1 to {MaxZombiesPerLevel}");
                if (spawn.nameLength < MinNameLength || spawn.nameLength > MaxNameLength)
                    problems.Add($"{at}: name length {spawn.nameLength} is outside {MinNameLength} to {MaxNameLength}");
                total += Math.Max(spawn.count, 0);
            }
            if (total > MaxZombiesPerLevel) problems.Add($"{where} has {total} zombies, more than {MaxZombiesPerLevel}");
            // More start zombies than the roster holds are simply not there; a huge number is a long loop.
            if (level.startEnemiesCount < 0 || level.startEnemiesCount > MaxZombiesPerLevel)
                problems.Add($"{where}: {level.startEnemiesCount} start zombies, outside 0 to {MaxZombiesPerLevel}");
        }
    }

    private static void CheckSpeeds(EnemyConfig config, Problems problems)
    {
        CheckSpeed("crawlerSpeed", config.crawlerSpeed, problems);
        CheckSpeed("walkerSpeed", config.walkerSpeed, problems);
        CheckSpeed("runnerSpeed", config.runnerSpeed, problems);
    }

    private static void CheckSpeed(string name, float speed, Problems problems)
    {
        // Written as "not inside" so that NaN fails too.
        if (!(speed > 0 && speed <= MaxSpeed))
            problems.Add($"enemy: {name} {speed.ToString(CultureInfo.InvariantCulture)} is not a speed above 0 and at most {MaxSpeed.ToString(CultureInfo.InvariantCulture)}");
    }

    private static void CheckNames(EnemiesNameConfigs config, Problems problems)
    {
        var names = config.names;
        if (names == null || names.Count == 0)
        {
            problems.Add("enemy_names: there is no name");
            return;
        }
        if (names.Count > MaxNames) problems.Add($"enemy_names: {names.Count} names, more than {MaxNames}");
        for (var i = 0; i < names.Count && !problems.Full; i++)
        {
            var name = names[i];
            if (name == null)
            {
                problems.Add($"enemy_names: name {i} is null");
                continue;
            }
            if (name.Length < MinNameLength || name.Length > MaxNameLength)
                problems.Add($"enemy_names: name {i} has {name.Length} letters, outside {MinNameLength} to {MaxNameLength}");
            else if (!name.All(KeyboardCharacters.Contains))
                problems.Add($"enemy_names: name {i} \"{name}\" has a character the keyboard cannot type");
        }
    }

    /// <summary>
    /// A new zombie never shares a first letter with a living one, so every name length a level uses
    /// needs more distinct first letters than zombies of that length can be alive at once.
    /// </summary>
    private static void CheckNamesForLevels(List<LevelConfig> levels, EnemiesNameConfigs names, Problems problems)
    {
        var firstLetters = new Dictionary<int, int>();
        for (var i = 0; i < levels.Count && !problems.Full; i++)
        {
            foreach (var group in (levels[i].enemies ?? []).GroupBy(e => e.nameLength))
            {
                if (!firstLetters.TryGetValue(group.Key, out var letters))
                    firstLetters[group.Key] = letters = names.GetNames(group.Key).Select(n => n[0]).Distinct().Count();
                var alive = Math.Min(group.Sum(e => e.count), LevelSceneLayout.TotalWays);
                if (letters <= alive)
                    problems.Add($"levels: level entry {i} needs names of {group.Key} letters with more than {alive} first letters; enemy_names has {letters}, so some of its zombies will be skipped");
            }
        }
    }

    private static void CheckSkins(SkinCollectionConfig config, Problems problems)
    {
        var skins = config.Skins;
        if (skins != null)
        {
            if (skins.Count > MaxListEntries) problems.Add($"skins: {skins.Count} skins, more than {MaxListEntries}");
            for (var i = 0; i < skins.Count && !problems.Full; i++)
            {
                var skin = skins[i];
                if (skin == null) problems.Add($"skins: skin {i} is null");
                else if (string.IsNullOrEmpty(skin.Id)) problems.Add($"skins: skin {i} has no Id");
                else if (skin.Probability < 0 || skin.CoinsCost < 0)
                    problems.Add($"skins: skin \"{skin.Id}\" has a negative Probability or CoinsCost");
            }
        }
        var prices = config.RandomSkinBuyCostProgression;
        if (prices == null) return;
        if (prices.Count > MaxListEntries) problems.Add($"skins: {prices.Count} random prices, more than {MaxListEntries}");
        if (prices.Any(p => p < 0)) problems.Add("skins: RandomSkinBuyCostProgression has a negative price");
    }

    private static void CheckChests(ChestsConfig config, Problems problems)
    {
        if (config.MinCoins < 0 || config.MaxCoins < 0) problems.Add("chests: MinCoins and MaxCoins must not be negative");
        if (config.GiveSkinInOpenedChestNumber < 0) problems.Add("chests: GiveSkinInOpenedChestNumber is negative");
        if (config.CountAdditionalKeysPerAdShow < 0) problems.Add("chests: CountAdditionalKeysPerAdShow is negative");
        if (config.KeysPerWonLevel < 0) problems.Add("chests: KeysPerWonLevel is negative");
        if (config.CountShowAdPerOneChestsWindow < 0 || config.CountShowAdPerOneChestsWindow > MaxAdsPerChestsWindow)
            problems.Add($"chests: CountShowAdPerOneChestsWindow {config.CountShowAdPerOneChestsWindow} is outside 0 to {MaxAdsPerChestsWindow}");
    }

    private static void CheckGifts(PeriodicGiftConfig config, Problems problems)
    {
        var boxes = config.GiftBoxs;
        if (boxes == null) return;
        if (boxes.Count > MaxListEntries) problems.Add($"periodicGift: {boxes.Count} boxes, more than {MaxListEntries}");
        for (var i = 0; i < boxes.Count && !problems.Full; i++)
        {
            var box = boxes[i];
            if (box == null) problems.Add($"periodicGift: box {i} is null");
            else if (string.IsNullOrEmpty(box.Id)) problems.Add($"periodicGift: box {i} has no Id");
            else if (!(box.TimePeriodSeconds >= 0) || float.IsInfinity(box.TimePeriodSeconds))
                problems.Add($"periodicGift: box \"{box.Id}\" has no finite TimePeriodSeconds of 0 or more");
            else if (box.CoinsCount < 0) problems.Add($"periodicGift: box \"{box.Id}\" has negative CoinsCount");
        }
    }

    private sealed class Problems
    {
        public List<string> List { get; } = new();

        public int Count => List.Count;

        public bool Full => List.Count >= MaxProblems;

        public void Add(string problem)
        {
            if (!Full) List.Add(problem);
        }
    }
}
