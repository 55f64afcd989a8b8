using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Morlisk.Backend;

/// <summary>
/// The three services on one port: the configuration answer (development and production paths), the
/// analytics endpoint and the remote log endpoint, plus the maker's page at / and its data under /api/.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>
    /// Web defaults turn names to camel case, so members taken over as Type or Uid in Summary reach
    /// the page as type and uid.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    /// <summary>
    /// Prefixes that failing on purpose applies to; the page and its summary are left out, so they
    /// stay usable meanwhile.
    /// </summary>
    private static readonly string[] ServicePaths = ["/event", "/addlog", "/configapi/", "/prodconfig/"];

    /// <summary>What the game's posts carry; a form or anything else is not the game.</summary>
    private static readonly string[] PostTypes = ["text/plain", "application/json"];

    private readonly WebApplication _app;
    private readonly BackendOptions _options;
    private readonly TextWriter _log;
    private readonly byte[]? _tokenHash;
    private readonly ConfigEditor _editor;
    private readonly IPAddress _bound;
    /// <summary>
    /// Volatile because it can be set from one thread while request threads read it.
    /// </summary>
    private volatile FailureMode _failure;

    private BackendServer(WebApplication app, BackendOptions options, IBackendStore store, TextWriter log)
    {
        _app = app;
        _options = options;
        Store = store;
        _log = log;
        _failure = options.Failure;
        _tokenHash = options.Token == null ? null : SHA256.HashData(Encoding.UTF8.GetBytes(options.Token));
        _editor = new ConfigEditor(options.ConfigPath);
        _bound = IPAddress.Parse(options.Bind);
    }

    public IBackendStore Store { get; }

    /// <summary>"http://host:port", the port as bound (a free one when 0 was asked).</summary>
    public string Url { get; private set; } = "";

    /// <summary>
    /// Needs Url to be filled in, which StartAsync does before it hands the server out.
    /// </summary>
    public int Port => new Uri(Url).Port;

    /// <summary>Switches failing on purpose on or off while running.</summary>
    public FailureMode Failure
    {
        get => _failure;
        set => _failure = value;
    }

    /// <summary>Opens the store and listens; a store or an address it cannot use is a <see cref="BackendStartException"/>.</summary>
    /// <param name="log">Where refused requests are reported, one line each; standard output unless given.</param>
    public static async Task<BackendServer> StartAsync(BackendOptions options, TextWriter? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var store = OpenStore(options);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            // No file watchers for settings files the backend does not use.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Error);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Parse(options.Bind), options.Port);
            // Twice the limit: the endpoints read up to the limit themselves and refuse with a reason.
            kestrel.Limits.MaxRequestBodySize = 2L * BackendOptions.MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        var server = new BackendServer(app, options, store, log ?? Console.Out);
        server.Map();
        try
        {
            await app.StartAsync();
        }
        catch (Exception e)
        {
            store.Dispose();
            await app.DisposeAsync();
            if (e is IOException or SocketException or InvalidOperationException)
                throw new BackendStartException($"cannot listen on {options.Bind} port {options.Port}: {e.Message}", BackendStartException.CannotListen, e);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Url = address.TrimEnd('/');
        return server;
    }

    private static IBackendStore OpenStore(BackendOptions options)
    {
        try
        {
            if (!options.IsPostgres) return new SqliteStore(options.DatabasePath);
            if (!PostgresAddress.TryParse(options.DatabasePath, out var address, out var error))
                throw new BackendStartException(error, BackendStartException.Usage);
            return new PostgresStore(address);
        }
        catch (StoreUnavailableException e)
        {
            var code = e.Message.Contains("is not a SQLite database", StringComparison.Ordinal) ? BackendStartException.NotADatabase
                : e.Message.Contains("cannot be made", StringComparison.Ordinal) ? BackendStartException.CannotCreate
                : BackendStartException.DatabaseUnavailable;
            throw new BackendStartException(e.Message, code, e);
        }
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// The order matters: requests are stopped first and the store is closed last, as handlers
    /// still running may write to it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Dispose();
    }

    private void Map()
    {
        _app.Use(async (context, next) =>
        {
            var request = context.Request;
            var path = request.Path.Value ?? "";
            if (!HostIsOurs(request.Host))
            {
                await Refuse(context, StatusCodes.Status400BadRequest, $"the Host header \"{request.Host.Value}\" does not name this backend");
                return;
            }
            if (HttpMethods.IsPost(request.Method))
            {
                // A browser names the page a request comes from; the game names none.
                var origin = request.Headers.Origin.ToString();
                if (origin.Length > 0 && origin != "http://" + request.Host.Value)
                {
                    await Refuse(context, StatusCodes.Status403Forbidden, $"a post from the page {origin} on {path}");
                    return;
                }
                var type = request.ContentType?.Split(';')[0].Trim() ?? "";
                if (!PostTypes.Contains(type, StringComparer.OrdinalIgnoreCase))
                {
                    await Refuse(context, StatusCodes.Status415UnsupportedMediaType, $"a post to {path} with the content type \"{type}\"");
                    return;
                }
            }
            if (path.StartsWith("/api/", StringComparison.Ordinal) && !Authorised(request))
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
                await Refuse(context, StatusCodes.Status401Unauthorized, $"{path} without the token");
                return;
            }
            var failure = _failure;
            if (failure != FailureMode.None && IsServicePath(path))
            {
                if (failure == FailureMode.Drop)
                {
                    context.Abort();
                    return;
                }
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("failing on purpose");
                return;
            }
            try
            {
                await next(context);
            }
            catch (StoreUnavailableException e) when (!context.Response.HasStarted)
            {
                await Refuse(context, StatusCodes.Status503ServiceUnavailable, e.Message);
            }
        });

        _app.MapGet("/configapi/get/{project}", (string project) => Config(project));
        _app.MapGet("/prodconfig/download/", (HttpRequest request) => Config(request.Query["projectIdent"].ToString()));
        _app.MapPost("/event", ReceiveEvent);
        _app.MapPost("/addlog", ReceiveLog);
        _app.MapGet("/", () => Results.Text(Page.Value, "text/html; charset=utf-8"));
        _app.MapGet("/api/summary", (HttpRequest request) => Results.Json(Summary(request.Query), Json));
        _app.MapGet("/api/config", () => _editor.TryRead(out var view, out var error)
            ? Results.Text(view.ToJsonString(), "application/json; charset=utf-8")
            : Results.Text(error, "text/plain", statusCode: StatusCodes.Status500InternalServerError));
        _app.MapPost("/api/config", EditConfig);
    }

    private static bool IsServicePath(string path)
    {
        foreach (var p in ServicePaths)
            if (path.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The Host header names the address listened on (or a name the maker gave): a rebinding name reads nothing.</summary>
    private bool HostIsOurs(HostString host)
    {
        var name = host.Host.Trim('[', ']');
        if (name.Length == 0) return false;
        if (_options.HostNames.Contains(name, StringComparer.OrdinalIgnoreCase)) return true;
        var bound = _bound;
        if (IPAddress.TryParse(name, out var address))
            return address.Equals(bound) || bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any)
                   || (IPAddress.IsLoopback(bound) && IPAddress.IsLoopback(address));
        return IPAddress.IsLoopback(bound) && string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase);
    }

    private bool Authorised(HttpRequest request)
    {
        if (_tokenHash == null) return true;
        var header = request.Headers.Authorization.ToString();
        const string bearer = "Bearer ";
        if (!header.StartsWith(bearer, StringComparison.Ordinal)) return false;
        // Hashes of equal length, compared in constant time: neither the token nor its length leaks through timing.
        return CryptographicOperations.FixedTimeEquals(_tokenHash, SHA256.HashData(Encoding.UTF8.GetBytes(header[bearer.Length..])));
    }

    private async Task Refuse(HttpContext context, int status, string reason)
    {
        Report($"refused {reason}");
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(reason);
    }

    /// <summary>
    /// Shared by the development and production routes, which differ only in where the project
    /// comes from. Another project gets 404 and an unreadable answer file 500 with the reason; both
    /// are reported. The comparison is case-sensitive.
    /// </summary>
    private IResult Config(string project)
    {
        if (project != _options.ConfigProject)
        {
            Report($"configuration asked for an unknown project \"{project}\"");
            return Results.NotFound();
        }
        if (!ConfigAnswerFile.TryRead(_options.ConfigPath, out var answer, out var error))
        {
            Report(error);
            return Results.Text(error, "text/plain", statusCode: StatusCodes.Status500InternalServerError);
        }
        return Results.Text(answer, "application/json; charset=utf-8");
    }

    private async Task<IResult> EditConfig(HttpRequest request)
    {
        var body = await ReadBody(request);
        if (body.Error != null) return Refuse("a configuration edit", body.Status, body.Error);
        if (_editor.TryEdit(body.Text!, out var problems))
        {
            Report($"configuration edited: {OutputLine.Escape(body.Text!)}");
            return Results.Json(new { status = "saved" });
        }
        Report($"refused a configuration edit: {string.Join("; ", problems)}");
        return Results.Json(new { status = "refused", problems, message = "The configs cannot be played: " + string.Join("; ", problems) },
            statusCode: StatusCodes.Status400BadRequest);
    }

    private async Task<IResult> ReceiveEvent(HttpRequest request)
    {
        var body = await ReadBody(request);
        if (body.Error != null) return Refuse("an event", body.Status, body.Error);
        if (!EventBody.TryParse(body.Text!, DateTime.UtcNow, out var events, out var error)) return Refuse("an event", 400, error);
        if (events.Any(e => HoldsNul(e.Type, e.Uid, e.SessionId, e.UserStatus, e.Reason, e.Level, e.EventId)))
            return Refuse("an event", 400, "an event holds a NUL character");
        foreach (var e in events)
            if (OverLong(("uid", e.Uid), ("event_id", e.EventId)) is { } name) return Refuse("an event", 400, $"an event's {name} is over {MaxKey} characters");
        // Answered once the transaction holding these events has committed.
        await Store.AddEventsAsync(events);
        return Results.Text("{\"status\":\"ok\"}", "application/json");
    }

    private async Task<IResult> ReceiveLog(HttpRequest request)
    {
        var body = await ReadBody(request);
        if (body.Error != null) return Refuse("a log", body.Status, body.Error, asLogAnswer: true);
        var query = request.Query;
        var project = query["project"].ToString();
        if (query["v"].ToString() != "2" || project.Length == 0)
            return Refuse("a log", 400, "the query needs v=2 and a project", asLogAnswer: true);
        if (body.Text!.Length == 0) return Refuse("a log", 400, "the log is empty", asLogAnswer: true);
        if (HoldsNul(body.Text, project, query["type"], query["uid"])) return Refuse("a log", 400, "the log holds a NUL character", asLogAnswer: true);
        var text = RemoteLogText.Parse(body.Text);
        if (OverLong(("type", query["type"]), ("logtype", text.LogType)) is { } field)
            return Refuse("a log", 400, $"the log's {field} is over {MaxKey} characters", asLogAnswer: true);
        await Store.AddLogAsync(new StoredLog(DateTime.UtcNow, project, NullIfEmpty(query["type"].ToString()), NullIfEmpty(query["uid"].ToString()),
            request.QueryString.Value?.TrimStart('?') ?? "", text.Build, text.Platform, text.LogType, text.Message, text.Trace, body.Text));
        return Results.Text("{\"status\":\"success\"}", "application/json");
    }

    /// <summary>
    /// PostgreSQL's text cannot hold NUL: such a request is refused on every store alike, rather than kept by
    /// one and answered 503 by the other, which the game would resend for ever.
    /// </summary>
    private static bool HoldsNul(params string?[] texts) => texts.Any(t => t != null && t.Contains('\0'));

    /// <summary>
    /// The longest text the counters key by (a player, an event's id, a log's type): PostgreSQL cannot index
    /// much more than 2,700 bytes, and an event it takes but cannot count would hold the counting up for good.
    /// </summary>
    private const int MaxKey = 256;

    private static string? OverLong(params (string Name, string? Text)[] fields) =>
        fields.FirstOrDefault(f => f.Text is { Length: > MaxKey }).Name;

    private IResult Refuse(string what, int status, string reason, bool asLogAnswer = false)
    {
        Report($"refused {what}: {reason}");
        return asLogAnswer
            ? Results.Json(new { status = "error", message = reason }, statusCode: status)
            : Results.Text(reason, "text/plain", statusCode: status);
    }

    /// <summary>One line on the backend's output; what a client sent cannot start another line or colour the terminal.</summary>
    private void Report(string line)
    {
        var safe = OutputLine.Escape(line);
        lock (_log) _log.WriteLine(safe);
    }

    /// <summary>The body as UTF-8 text, read up to the limit; over it, or not UTF-8, it is refused.</summary>
    private static async Task<(string? Text, int Status, string? Error)> ReadBody(HttpRequest request)
    {
        if (request.ContentLength > BackendOptions.MaxBodyBytes) return (null, 413, $"the body is over {BackendOptions.MaxBodyBytes} bytes");
        // A pooled buffer the size the body says it is (one more byte to see the end): an event post allocates no buffer of its own.
        var buffer = ArrayPool<byte>.Shared.Rent(request.ContentLength is { } said ? (int)said + 1 : 16384);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(2 * buffer.Length);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(length));
                if (read == 0) break;
                length += read;
                if (length > BackendOptions.MaxBodyBytes) return (null, 413, $"the body is over {BackendOptions.MaxBodyBytes} bytes");
            }
            return (Utf8.GetString(buffer, 0, length), 200, null);
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode, e.Message);
        }
        catch (DecoderFallbackException)
        {
            return (null, 400, "the body is not UTF-8 text");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static readonly UTF8Encoding Utf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Each list bounded (the page asks for more with ?levels=N, ?logs=N, ?days=N), with what was left out summed.</summary>
    private object Summary(IQueryCollection query)
    {
        int Limit(string name, int fallback) =>
            int.TryParse(query[name].ToString(), out var n) && n > 0 ? Math.Min(n, SummaryLimits.Max) : fallback;
        var defaults = new SummaryLimits();
        var s = Store.Summary(new SummaryLimits(Limit("days", defaults.Days), Limit("levels", defaults.Levels), Limit("logs", defaults.Logs),
            Limit("events", defaults.Events)));
        return new
        {
            failure = _failure.ToString(),
            store = _options.IsPostgres ? "PostgreSQL" : "SQLite",
            events = s.Events.Select(e => new
            {
                received = e.ReceivedUtc, e.Type, e.Uid, session = e.SessionId, status = e.UserStatus, e.Parameters,
            }),
            days = s.Days,
            daysRest = s.DaysRest,
            levels = s.Levels,
            levelsRest = s.LevelsRest,
            flags = s.Levels.Where(l => l.Flag != null).Select(l => l.Flag),
            cohorts = s.Cohorts,
            logs = s.Logs,
            logsRest = s.LogsRest,
        };
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    /// <summary>
    /// Read from the embedded resource at the first request for the page and kept from then on.
    /// Lazy keeps a failure too, so a missing resource throws again on each request.
    /// </summary>
    private static readonly Lazy<string> Page = new(() =>
    {
        using var stream = typeof(BackendServer).Assembly.GetManifestResourceStream("index.html")
                           ?? throw new InvalidOperationException("The page is missing from the build.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    });
}

/// <summary>The backend could not start; the message is one line for the maker, the code the process's exit code.</summary>
public sealed class BackendStartException(string message, int exitCode, Exception? inner = null) : Exception(message, inner)
{
    public const int Usage = 64, NotADatabase = 65, DatabaseUnavailable = 69, CannotListen = 71, CannotCreate = 73;

    public int ExitCode { get; } = exitCode;
}

/// <summary>Text for a terminal line: control characters written as escapes.</summary>
public static class OutputLine
{
    public static string Escape(string text)
    {
        StringBuilder? escaped = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsControl(c) && c is not ('\u2028' or '\u2029'))
            {
                escaped?.Append(c);
                continue;
            }
            escaped ??= new StringBuilder(text, 0, i, text.Length + 16);
            escaped.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\x{(int)c:x2}" });
        }
        return escaped?.ToString() ?? text;
    }
}
