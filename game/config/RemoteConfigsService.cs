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

    /// <summary>Where a saved copy that failed at start is kept, for the maker to look at; never read back.</summary>
    public const string REJECTED_CONFIG_PREFS_KEY = "savedconfigs.rejected";

    // Replaced whole by a refresh that passes the checks, so a reader never sees half of one answer.
    private ConfigRecords _records = new();

    public GameConfigs? GameConfigs { get => _records.GameConfigs; set => _records.GameConfigs = value; }
    public EnemiesNameConfigs? EnemiesNameConfigs { get => _records.EnemiesNameConfigs; set => _records.EnemiesNameConfigs = value; }
    public LevelsConfig? LevelsConfig { get => _records.LevelsConfig; set => _records.LevelsConfig = value; }
    public EnemyConfig? EnemyConfig { get => _records.EnemyConfig; set => _records.EnemyConfig = value; }
    public SkinCollectionConfig? SkinCollection { get => _records.SkinCollection; set => _records.SkinCollection = value; }
    public ChestsConfig? ChestsConfig { get => _records.ChestsConfig; set => _records.ChestsConfig = value; }
    public PeriodicGiftConfig? PeriodicGiftConfig { get => _records.PeriodicGiftConfig; set => _records.PeriodicGiftConfig = value; }

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
    };

    private ServiceAddresses? _serverAddresses;

    /// <summary>
    /// The whole refresh, download included, must be over within this many seconds; then it fails and
    /// the game goes on with the saved or built-in copy.
    /// </summary>
    public int RefreshTimeoutSeconds { get; set; } = 10;

    /// <summary>The largest answer the refresh accepts (the shipped one is some 20 KB).</summary>
    public long MaxAnswerBytes { get; set; } = EngineHttpRequest.DefaultMaxResponseBytes;

    /// <summary>Where the configuration server lives; the world's service settings unless set.</summary>
    public ServiceAddresses ServerAddresses
    {
        get => _serverAddresses ?? ServiceSettings.For(World);
        set => _serverAddresses = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The address of all records of the project: the development endpoint in a development build, the
    /// production endpoint otherwise.
    /// </summary>
    public string ServerUrl => World.App.IsDevelopmentBuild
        ? ServerAddresses.Url(ServiceKind.Configuration, false, "/configapi/get/" + StaticConfigs.SERVER_CONFIG_PROJECT_IDENT)
        : ServerAddresses.Url(ServiceKind.Configuration, true, "/prodconfig/download/?projectIdent=" + StaticConfigs.SERVER_CONFIG_PROJECT_IDENT);

    /// <summary>
    /// Fetches a complete answer from the configuration server. The task resolves once the answer was
    /// read into the records and kept, as received, as the saved copy the next start loads; it fails
    /// with the reason otherwise, leaving the saved copy as it was.
    /// </summary>
    public ITesselTask UpdateConfigs()
    {
        var source = new TesselTaskCompletionSource();
        var request = World.Http.CreateRequest("GET", ServerUrl);
        request.TimeoutSeconds = RefreshTimeoutSeconds;
        request.MaxResponseBytes = MaxAnswerBytes;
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
        log.Log("Recieved configs:" + LogExcerpt(body));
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
    /// update of the application and while no refresh has succeeded. A saved copy that does not read or
    /// does not pass the checks is set aside under <see cref="REJECTED_CONFIG_PREFS_KEY"/> and the
    /// built-in copy is used, so a bad answer cannot break every start from then on.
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
            TryReadAnswer(builtIn);
            return;
        }
        if (TryReadAnswer(text))
        {
            if (fromSaved) FillMissingFrom(builtIn);
            return;
        }
        if (!fromSaved) return;
        prefs.SetString(REJECTED_CONFIG_PREFS_KEY, text);
        prefs.DeleteKey(CONFIG_FROM_PREFS_KEY);
        prefs.Save();
        log.LogWarning($"The saved configs were set aside under the preference key \"{REJECTED_CONFIG_PREFS_KEY}\"; the built-in configs are used.");
        TryReadAnswer(builtIn);
    }

    /// <summary>
    /// Reads one answer into the records, entry by entry in document order, and checks them
    /// (<see cref="ConfigChecks"/>). A read error stops the loop and reaches the caller, with the
    /// records read before it replaced if they pass the checks; records that fail the checks replace
    /// nothing, and the error names what failed.
    /// </summary>
    public void ParceConfigCollection(string rawJson)
    {
        var staged = _records.Copy();
        Exception? readError = null;
        try
        {
            ReadAnswer(rawJson, staged);
        }
        catch (Exception e)
        {
            readError = e;
        }
        var problems = ConfigChecks.Find(staged);
        if (problems.Count == 0)
        {
            _records = staged;
            foreach (var weakness in ConfigChecks.FindWeaknesses(staged)) World.CurrentOrNull?.Log.LogWarning("Configs: " + weakness);
        }
        if (readError != null) throw readError;
        if (problems.Count > 0) throw new InvalidDataException("The configs cannot be played: " + string.Join("; ", problems));
    }

    /// <summary>
    /// Records a saved copy did not carry come from the built-in copy: without them the battle would have
    /// no levels (every Play an instant win) at every start from then on. What the saved copy has wins.
    /// </summary>
    private void FillMissingFrom(string? builtIn)
    {
        if (string.IsNullOrEmpty(builtIn)) return;
        ConfigRecords fallback;
        try
        {
            fallback = ReadRecords(builtIn);
        }
        catch (Exception e)
        {
            World.Log.LogError("Confog parcing failed source:" + LogExcerpt(builtIn) + " error:" + e.Message);
            return;
        }
        var staged = _records.Copy();
        var filled = new List<string>();
        foreach (var slot in ConfigRecords.Slots)
        {
            if (slot.IsHeld(staged) || !slot.IsHeld(fallback)) continue;
            slot.TakeFrom(staged, fallback);
            filled.Add(slot.Ident);
        }
        if (filled.Count == 0) return;
        var problems = ConfigChecks.Find(staged);
        if (problems.Count > 0)
        {
            World.Log.LogError("The built-in configs cannot fill what the saved configs lack: " + string.Join("; ", problems));
            return;
        }
        _records = staged;
        World.Log.LogWarning("The saved configs lack some records; taken from the built-in configs: " + string.Join(", ", filled));
    }

    /// <summary>At most this many characters of a configuration text go into a log message.</summary>
    public const int LoggedTextLength = 300;

    /// <summary>A text for a log message: its length and its first <see cref="LoggedTextLength"/> characters.</summary>
    public static string LogExcerpt(string? text)
    {
        if (text == null) return "(none)";
        if (text.Length <= LoggedTextLength) return text;
        // Never cut a surrogate pair in two.
        var cut = char.IsHighSurrogate(text[LoggedTextLength - 1]) ? LoggedTextLength - 1 : LoggedTextLength;
        return $"({text.Length} characters) {text[..cut]}...";
    }

    /// <summary>Reads an answer at start-up; a failure is logged and gives false.</summary>
    private bool TryReadAnswer(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            ParceConfigCollection(text);
            return true;
        }
        catch (Exception e)
        {
            World.Log.LogError("Confog parcing failed source:" + LogExcerpt(text) + " error:" + e.Message);
            return false;
        }
    }

    /// <summary>An answer's records without the checks, laid over none; for looking at what a document holds.</summary>
    internal static ConfigRecords ReadRecords(string rawJson)
    {
        var records = new ConfigRecords();
        ReadAnswer(rawJson, records);
        return records;
    }

    private static void ReadAnswer(string? rawJson, ConfigRecords records)
    {
        var answer = JsonConvert.DeserializeObject<ServerConfigsAnswer>(rawJson ?? "", JsonSettings);
        if (answer?.data == null) throw new JsonSerializationException("The configs answer has no \"data\" object.");
        foreach (var (key, entry) in answer.data)
        {
            if (entry == null) throw new JsonSerializationException($"The configs answer entry \"{key}\" is null.");
            if (entry.ident != null) ParceConfigFromCollection(records, entry.ident, entry.data);
        }
    }

    /// <summary>Reads one record document by its ident; an ident the game does not know is ignored.</summary>
    private static void ParceConfigFromCollection(ConfigRecords records, string configIdent, string? jsonData)
    {
        foreach (var slot in ConfigRecords.Slots)
        {
            if (slot.Ident == configIdent) slot.Read(records, jsonData);
        }
    }

    internal static T ReadDocument<T>(string configIdent, string? jsonData) where T : class
    {
        // A missing or "null" document would leave the game with a record of nothing; it does not read.
        if (string.IsNullOrWhiteSpace(jsonData)) throw new JsonSerializationException($"The \"{configIdent}\" config has no document.");
        return JsonConvert.DeserializeObject<T>(jsonData, JsonSettings)
               ?? throw new JsonSerializationException($"The \"{configIdent}\" config document is null.");
    }
}
