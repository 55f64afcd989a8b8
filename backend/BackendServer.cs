/*
 * Hosts the backend's HTTP endpoints on Kestrel and ties their lifetime to that of the database.
 * StartAsync is the only way to get an instance: it opens the store, maps the routes, starts
 * listening and then records the bound address. A request first passes a middleware that can fail
 * it on purpose, then reaches a handler that reads the body within a limit, parses it and writes
 * to the store. Refusals go through one helper that both reports and answers. Handlers run
 * concurrently and share the store, the log writer and the failure mode, each of which has its own
 * protection.
 */
using System.Net;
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
/// analytics endpoint and the remote log endpoint, plus the maker's page at / and its data at /api/summary.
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

    private readonly WebApplication _app;
    private readonly BackendOptions _options;
    private readonly TextWriter _log;
    /// <summary>
    /// Volatile because it can be set from one thread while request threads read it.
    /// </summary>
    private volatile FailureMode _failure;

    private BackendServer(WebApplication app, BackendOptions options, BackendStore store, TextWriter log)
    {
        _app = app;
        _options = options;
        Store = store;
        _log = log;
        _failure = options.Failure;
    }

    public BackendStore Store { get; }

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

    /// <param name="log">Where refused requests are reported, one line each; standard output unless given.</param>
    public static async Task<BackendServer> StartAsync(BackendOptions options, TextWriter? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            // No file watchers for settings files the backend does not use.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        // Drops the default log providers, so that only the console one added next writes, and
        // only from warnings up.
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Parse(options.Bind), options.Port);
            // Twice the limit: the endpoints read up to the limit themselves and refuse with a reason.
            kestrel.Limits.MaxRequestBodySize = 2L * BackendOptions.MaxBodyBytes;
        });
        var app = builder.Build();
        var store = new BackendStore(options.DatabasePath);
        var server = new BackendServer(app, options, store, log ?? Console.Out);
        server.Map();
        // A failed start, for example on a port already in use, must not leave the database open,
        // since the caller gets no server to dispose.
        try
        {
            await app.StartAsync();
        }
        catch
        {
            store.Dispose();
            await app.DisposeAsync();
            throw;
        }
        // Read only after the start, because with port 0 the real port is known once the socket is
        // bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Url = address.TrimEnd('/');
        return server;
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
        // Registered as middleware so that it decides before any endpoint runs; a request failed
        // here is neither parsed nor stored.
        _app.Use(async (context, next) =>
        {
            var path = context.Request.Path.Value ?? "";
            // Read once, so that a switch in the middle of a request cannot give the two tests
            // below different modes.
            var failure = _failure;
            if (failure != FailureMode.None && ServicePaths.Any(p => path.StartsWith(p, StringComparison.Ordinal)))
            {
                if (failure == FailureMode.Drop)
                {
                    // Closes the connection without any response, which the client sees as a
                    // network error rather than a status.
                    context.Abort();
                    return;
                }
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("failing on purpose");
                return;
            }
            await next(context);
        });

        _app.MapGet("/configapi/get/{project}", (string project) => Config(project));
        _app.MapGet("/prodconfig/download/", (HttpRequest request) => Config(request.Query["projectIdent"].ToString()));
        _app.MapPost("/event", ReceiveEvent);
        _app.MapPost("/addlog", ReceiveLog);
        _app.MapGet("/", () => Results.Text(Page.Value, "text/html; charset=utf-8"));
        _app.MapGet("/api/summary", () => Results.Json(Summary(), Json));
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

    /// <summary>
    /// One body may carry several events. The whole body is parsed before the first is stored, so a
    /// refused body leaves nothing in the database.
    /// </summary>
    private async Task<IResult> ReceiveEvent(HttpRequest request)
    {
        var body = await ReadBody(request);
        if (body.Error != null) return Refuse("an event", body.Status, body.Error);
        if (!EventBody.TryParse(body.Text!, DateTime.UtcNow, out var events, out var error)) return Refuse("an event", 400, error);
        foreach (var e in events) Store.AddEvent(e);
        return Results.Text("{\"status\":\"ok\"}", "application/json");
    }

    /// <summary>
    /// Checks run from body to query to empty text, and the first that fails decides the answer.
    /// Refusals use the JSON shape, matching the JSON sent on success.
    /// </summary>
    private async Task<IResult> ReceiveLog(HttpRequest request)
    {
        var body = await ReadBody(request);
        if (body.Error != null) return Refuse("a log", body.Status, body.Error, asLogAnswer: true);
        // A missing key reads as an empty string here, so the checks need no null tests; an absent
        // type or uid is stored as null.
        var query = request.Query;
        var project = query["project"].ToString();
        if (query["v"].ToString() != "2" || project.Length == 0)
            return Refuse("a log", 400, "the query needs v=2 and a project", asLogAnswer: true);
        if (body.Text!.Length == 0) return Refuse("a log", 400, "the log is empty", asLogAnswer: true);
        var text = RemoteLogText.Parse(body.Text);
        // The parsed fields are stored beside the raw query and body, so what was received stays
        // available however it was parsed.
        Store.AddLog(new StoredLog(DateTime.UtcNow, project, NullIfEmpty(query["type"].ToString()), NullIfEmpty(query["uid"].ToString()),
            request.QueryString.Value?.TrimStart('?') ?? "", text.Build, text.Platform, text.LogType, text.Message, text.Trace, body.Text));
        return Results.Text("{\"status\":\"success\"}", "application/json");
    }

    private IResult Refuse(string what, int status, string reason, bool asLogAnswer = false)
    {
        Report($"refused {what}: {reason}");
        return asLogAnswer
            ? Results.Json(new { status = "error", message = reason }, statusCode: status)
            : Results.Text(reason, "text/plain", statusCode: status);
    }

    private void Report(string line)
    {
        // Requests run in parallel and a TextWriter is not thread-safe in general; the lock keeps
        // each report on its own line.
        lock (_log) _log.WriteLine(line);
    }

    /// <summary>The body as UTF-8 text, read up to the limit; over it, or not UTF-8, it is refused.</summary>
    private static async Task<(string? Text, int Status, string? Error)> ReadBody(HttpRequest request)
    {
        // Refuses early when the client declares its size. A chunked body has no declared length,
        // the comparison with null is false, and the loop below does the counting.
        if (request.ContentLength > BackendOptions.MaxBodyBytes) return (null, 413, $"the body is over {BackendOptions.MaxBodyBytes} bytes");
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk)) > 0)
            {
                // Tested before writing, so the buffer never grows past the limit; a body of
                // exactly the limit is accepted.
                if (buffer.Length + read > BackendOptions.MaxBodyBytes) return (null, 413, $"the body is over {BackendOptions.MaxBodyBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel throws this for a body it cannot read, such as broken chunking, and the
            // exception brings the fitting status with it.
            return (null, e.StatusCode, e.Message);
        }
        try
        {
            // Strict decoding throws on invalid bytes instead of quietly putting replacement
            // characters into the stored text. GetBuffer avoids a copy but may be longer than the
            // content, hence the explicit length.
            return (new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length), 200, null);
        }
        catch (DecoderFallbackException)
        {
            return (null, 400, "the body is not UTF-8 text");
        }
    }

    /// <summary>
    /// Each store call locks on its own, so an event arriving in between can show in the level
    /// counts yet be missing from the event list.
    /// </summary>
    private object Summary() => new
    {
        failure = _failure.ToString(),
        events = Store.Events(50).Select(e => new
        {
            received = e.ReceivedUtc, e.Type, e.Uid, session = e.SessionId, status = e.UserStatus, e.Parameters,
        }),
        days = Store.Days(),
        levels = Store.Levels(),
        logs = Store.LogGroups(),
    };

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
