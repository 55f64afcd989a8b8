using Engine;
using Newtonsoft.Json;
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// Holds the seven configuration records. Each is null until its document is read and is replaced
/// whole when a newer one arrives, so readers take the current record each time they need it.
/// </summary>
public sealed class RemoteConfigsService : Behaviour
{
    public const string CONFIG_FROM_RESOURCES_PATH = "config";
    public const string CONFIG_FROM_PREFS_KEY = "savedconfigs";

    public GameConfigs? GameConfigs;
    public EnemiesNameConfigs? EnemiesNameConfigs;
    public LevelsConfig? LevelsConfig;
    public EnemyConfig? EnemyConfig;
    public SkinCollectionConfig? SkinCollection;
    public ChestsConfig? ChestsConfig;
    public PeriodicGiftConfig? PeriodicGiftConfig;

    private static readonly string[] AllIdents =
    {
        StaticConfigs.SERVER_MAIN_CONFIG_IDENT, StaticConfigs.SERVER_SKINS_CONFIG_IDENT, StaticConfigs.SERVER_CHESTS_CONFIG_IDENT,
        StaticConfigs.SERVER_PERIODIC_GIFT_CONFIG_IDENT, StaticConfigs.ENEMY_NAMES_CONFIG_IDENT, StaticConfigs.LEVELS_CONFIG_IDENT,
        StaticConfigs.ENEMY_CONFIG_IDENT,
    };

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
    };

    private ServiceHosts? _serverHosts;

    /// <summary>The configuration server's hosts; read from the settings when first needed.</summary>
    public ServiceHosts ServerHosts
    {
        get => _serverHosts ??= ConfigServerSettings.LoadDefault(World.Log.LogWarning);
        set => _serverHosts = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The address of all records of the project: the development endpoint over plain HTTP in a
    /// development build, the production endpoint over HTTPS otherwise.
    /// </summary>
    public string ServerUrl => World.App.IsDevelopmentBuild
        ? "http://" + ServerHosts.DevelopmentHost + "/configapi/get/" + StaticConfigs.SERVER_CONFIG_PROJECT_IDENT
        : "https://" + ServerHosts.ProductionHost + "/prodconfig/download/?projectIdent=" + StaticConfigs.SERVER_CONFIG_PROJECT_IDENT;

    /// <summary>
    /// Fetches a complete answer from the configuration server. The task resolves once the answer was
    /// read into the records and kept, as received, as the saved copy the next start loads; it fails
    /// with the reason otherwise, leaving the saved copy as it was.
    /// </summary>
    public ITesselTask UpdateConfigs()
    {
        var source = new TesselTaskCompletionSource();
        var request = World.Http.CreateRequest("GET", ServerUrl);
        request.Completed += done => OnConfigsReceived(done, source);
        request.Send();
        return source.Task;
    }

    private void OnConfigsReceived(EngineHttpRequest request, TesselTaskCompletionSource source)
    {
        var log = World.Log;
        if (request.ResponseCode == 0 || request.ResponseCode >= 400)
        {
            var reason = request.Error ?? $"HTTP {request.ResponseCode}";
            log.LogWarning("Update configs failed reason:" + reason);
            source.SetError(new HttpRequestException(reason));
            return;
        }
        var body = request.ResponseText;
        log.Log("Recieved configs:" + body);
        try
        {
            ParceConfigCollection(body);
            World.Prefs.SetString(CONFIG_FROM_PREFS_KEY, body);
            World.Prefs.Save();
        }
        catch (Exception e)
        {
            var text = "Confog parcing fron request failed error:" + e.Message;
            log.LogError(text);
            source.SetError(new InvalidDataException(text, e));
            return;
        }
        // Outside the guard: an error thrown by a handler of the task is not a parsing failure.
        source.Resolve();
    }

    /// <summary>
    /// Fills the records from the saved copy, or from the built-in one on the first start, after an
    /// update of the application and while no refresh has succeeded.
    /// </summary>
    public void Init(bool applicationUpdated)
    {
        var log = World.Log;
        var prefs = World.Prefs;
        var builtIn = World.Resources.LoadText(CONFIG_FROM_RESOURCES_PATH);
        if (builtIn == null) log.LogError($"The built-in configuration \"{CONFIG_FROM_RESOURCES_PATH}\" is missing from this build.");
        if (applicationUpdated)
        {
            prefs.DeleteKey(CONFIG_FROM_PREFS_KEY);
            prefs.Save();
        }
        var fromSaved = prefs.HasKey(CONFIG_FROM_PREFS_KEY);
        var text = fromSaved ? prefs.GetString(CONFIG_FROM_PREFS_KEY) : builtIn;
        if (string.IsNullOrEmpty(text))
        {
            if (!fromSaved) return;
            // Only a successful refresh writes the saved copy, so an empty one is damage, not data.
            log.LogWarning("The saved configs are empty; the built-in configs are used.");
            TryReadAnswer(builtIn, onlyMissing: false);
            return;
        }
        if (TryReadAnswer(text, onlyMissing: false) != null || !fromSaved) return;
        // A damaged saved copy must not leave the game without levels: what it did not give comes from
        // the built-in copy.
        var filled = TryReadAnswer(builtIn, onlyMissing: true);
        if (filled is { Count: > 0 })
            log.LogWarning("The saved configs did not read; taken from the built-in configs instead: " + string.Join(", ", filled));
    }

    /// <summary>
    /// Reads one answer into the records, entry by entry in document order. An error stops the loop and
    /// reaches the caller; the records read before it stay replaced.
    /// </summary>
    public void ParceConfigCollection(string rawJson) => ReadAnswer(rawJson, onlyMissing: false);

    /// <summary>
    /// Reads an answer at start-up and gives the idents it read; a failure is logged with the whole text
    /// and gives null. With <paramref name="onlyMissing"/> only records still missing are read.
    /// </summary>
    private List<string>? TryReadAnswer(string? text, bool onlyMissing)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return ReadAnswer(text, onlyMissing);
        }
        catch (Exception e)
        {
            World.Log.LogError("Confog parcing failed source:" + text + " error:" + e.Message);
            return null;
        }
    }

    private List<string> ReadAnswer(string? rawJson, bool onlyMissing)
    {
        var answer = JsonConvert.DeserializeObject<ServerConfigsAnswer>(rawJson ?? "", JsonSettings);
        if (answer?.data == null) throw new JsonSerializationException("The configs answer has no \"data\" object.");
        // Decided before reading, so a record that occurs twice still ends as the later one.
        var missing = onlyMissing ? AllIdents.Where(ident => !IsPresent(ident)).ToHashSet() : null;
        var read = new List<string>();
        foreach (var (key, entry) in answer.data)
        {
            if (entry == null) throw new JsonSerializationException($"The configs answer entry \"{key}\" is null.");
            if (entry.ident == null || (missing != null && !missing.Contains(entry.ident))) continue;
            if (ParceConfigFromCollection(entry.ident, entry.data)) read.Add(entry.ident);
        }
        return read;
    }

    /// <summary>Reads one record document by its ident; false for an ident the game does not know.</summary>
    private bool ParceConfigFromCollection(string configIdent, string? jsonData)
    {
        if (configIdent == StaticConfigs.SERVER_MAIN_CONFIG_IDENT) GameConfigs = Read<GameConfigs>(configIdent, jsonData);
        else if (configIdent == StaticConfigs.SERVER_SKINS_CONFIG_IDENT) SkinCollection = Read<SkinCollectionConfig>(configIdent, jsonData);
        else if (configIdent == StaticConfigs.SERVER_CHESTS_CONFIG_IDENT) ChestsConfig = Read<ChestsConfig>(configIdent, jsonData);
        else if (configIdent == StaticConfigs.SERVER_PERIODIC_GIFT_CONFIG_IDENT) PeriodicGiftConfig = Read<PeriodicGiftConfig>(configIdent, jsonData);
        else if (configIdent == StaticConfigs.ENEMY_NAMES_CONFIG_IDENT) EnemiesNameConfigs = Read<EnemiesNameConfigs>(configIdent, jsonData);
        else if (configIdent == StaticConfigs.LEVELS_CONFIG_IDENT) LevelsConfig = Read<LevelsConfig>(configIdent, jsonData);
        else if (configIdent == StaticConfigs.ENEMY_CONFIG_IDENT) EnemyConfig = Read<EnemyConfig>(configIdent, jsonData);
        else return false;
        return true;
    }

    private bool IsPresent(string configIdent)
    {
        if (configIdent == StaticConfigs.SERVER_MAIN_CONFIG_IDENT) return GameConfigs != null;
        if (configIdent == StaticConfigs.SERVER_SKINS_CONFIG_IDENT) return SkinCollection != null;
        if (configIdent == StaticConfigs.SERVER_CHESTS_CONFIG_IDENT) return ChestsConfig != null;
        if (configIdent == StaticConfigs.SERVER_PERIODIC_GIFT_CONFIG_IDENT) return PeriodicGiftConfig != null;
        if (configIdent == StaticConfigs.ENEMY_NAMES_CONFIG_IDENT) return EnemiesNameConfigs != null;
        if (configIdent == StaticConfigs.LEVELS_CONFIG_IDENT) return LevelsConfig != null;
        if (configIdent == StaticConfigs.ENEMY_CONFIG_IDENT) return EnemyConfig != null;
        return false;
    }

    private static T Read<T>(string configIdent, string? jsonData) where T : class
    {
        // A missing or "null" document would leave the game with a record of nothing; it does not read.
        if (string.IsNullOrWhiteSpace(jsonData)) throw new JsonSerializationException($"The \"{configIdent}\" config has no document.");
        return JsonConvert.DeserializeObject<T>(jsonData, JsonSettings)
               ?? throw new JsonSerializationException($"The \"{configIdent}\" config document is null.");
    }
}
