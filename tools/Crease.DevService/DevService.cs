using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Crease.DevService;

/// <summary>
/// The development stand-in of the maker's game service, on 127.0.0.1 only: it records every analytics and
/// ads request in devservice.db, answers "ads/request" with the promoted game's record, serves that game's
/// clip, and lists or clears what it recorded. Faults can be switched on to try the game's failure paths.
/// </summary>
public sealed class DevService : IAsyncDisposable
{
    public const string ClipRoute = "/v/media/" + PromoClip.FileName;

    /// <summary>The size of the body sent while the huge fault is on: far over the game's 4 MiB cap.</summary>
    public const int HugeBodyBytes = 64 * 1024 * 1024;

    private const string Help = """
        Crease development service
          GET  /v2/analytics/{action}?...   recorded, answers 200
          GET  /v2/ads/request?...          recorded, answers {"data": {promoted game's record}}
          GET  /v2/ads/display?...          recorded, answers 200
          GET  /v2/ads/click?...            recorded, answers 200
          GET  /v/media/promo.mp4           the promoted clip
          GET  /recorded[?since=ID&limit=N] what was recorded, oldest first (JSON), N at most
                                            (default and most 1000); a Link header gives the next page
          DELETE /recorded                  forget it
          GET  /control                     show the faults
          POST /control?[slow-ms=N&fail-status=CODE&malformed=on|off&huge=on|off
                        &silent=on|off&cut=on|off&link=TEXT&reset=1]
                                            change the faults
        Only the host names 127.0.0.1, localhost and [::1] are answered.
        """;

    /// <summary>The most records one page of /recorded holds, and its size when none is asked for.</summary>
    public const int RecordedPageLimit = 1000;

    // How long a cut answer waits for its half to leave before it ends the stream.
    private static readonly TimeSpan CutPause = TimeSpan.FromMilliseconds(100);

    private readonly WebApplication _app;
    private readonly DevServiceOptions _options;
    private readonly object _releaseGate = new();
    private FaultSettings _faults;

    // Completed when the silent fault is switched off: the requests it held are answered then.
    private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private DevService(WebApplication app, RequestStore store, string? clipPath, DevServiceOptions options)
    {
        _app = app;
        Store = store;
        ClipPath = clipPath;
        _options = options;
        _faults = options.Faults;
    }

    public RequestStore Store { get; }

    /// <summary>The served clip, or null when there is none (ffmpeg missing).</summary>
    public string? ClipPath { get; }

    /// <summary>The service's address, "http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The value for the configuration's developmentEndpoint: <see cref="BaseUrl"/> + "/v".</summary>
    public string Endpoint => BaseUrl + "/v";

    public int Port { get; private set; }

    /// <summary>
    /// The faults in force; replaced whole, so a request sees one consistent set. Switching the silent fault off
    /// lets the requests it holds go on, answered as the faults then in force say.
    /// </summary>
    public FaultSettings Faults
    {
        get => Volatile.Read(ref _faults);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_releaseGate)
            {
                FaultSettings before = _faults;
                Volatile.Write(ref _faults, value);
                if (before.Silent && !value.Silent)
                {
                    _release.TrySetResult();
                    _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
            }
        }
    }

    /// <summary>Opens the store, makes the clip when asked and missing, and starts listening.</summary>
    public static async Task<DevService> StartAsync(DevServiceOptions options, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "A port is 0 to 65535.");
        }

        if (!IsWebAddress(options.AdLink))
        {
            throw new ArgumentException("The ad link must be an absolute http or https address: " + options.AdLink, nameof(options));
        }

        string dataDir = Path.GetFullPath(options.DataDir);
        var store = new RequestStore(dataDir, options.Time, options.Log, options.MaxRecords);
        WebApplication? app = null;
        try
        {
            string? clip = options.MakeClip
                ? await PromoClip.EnsureAsync(dataDir, options.Log, token: token)
                : ExistingClip(dataDir);

            WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = dataDir });
            builder.Logging.ClearProviders();

            // A request held by --slow-ms must not hold up Ctrl+C for the host's default half minute.
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                // Loopback only, whatever the environment's URL settings say.
                kestrel.Listen(IPAddress.Loopback, options.Port);
                kestrel.AddServerHeader = false;
            });
            app = builder.Build();

            var service = new DevService(app, store, clip, options);
            service.Map();
            await app.StartAsync(token);

            string address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
                .Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            service.Port = new Uri(address).Port;
            service.BaseUrl = "http://127.0.0.1:" + service.Port.ToString(CultureInfo.InvariantCulture);
            return service;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }

            store.Dispose();
            throw;
        }
    }

    /// <summary>Completes when the service is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Dispose();
    }

    /// <summary>Reads the /control switches into new fault settings; throws FormatException on a bad value.</summary>
    public static FaultSettings ApplyControl(FaultSettings current, IQueryCollection query)
    {
        FaultSettings next = query.ContainsKey("reset") ? FaultSettings.None : current;
        if (query.TryGetValue("slow-ms", out StringValues slow))
        {
            next = next with { SlowMs = ParseNumber(slow, "slow-ms", 0, 600_000, offIsZero: true) };
        }

        if (query.TryGetValue("fail-status", out StringValues fail))
        {
            next = next with { FailStatus = ParseNumber(fail, "fail-status", 400, 599, offIsZero: true) };
        }

        if (query.TryGetValue("malformed", out StringValues malformed))
        {
            next = next with { Malformed = ParseSwitch(malformed, "malformed") };
        }

        if (query.TryGetValue("huge", out StringValues huge))
        {
            next = next with { Huge = ParseSwitch(huge, "huge") };
        }

        if (query.TryGetValue("silent", out StringValues silent))
        {
            next = next with { Silent = ParseSwitch(silent, "silent") };
        }

        if (query.TryGetValue("cut", out StringValues cut))
        {
            next = next with { Cut = ParseSwitch(cut, "cut") };
        }

        // Any text, the empty one included: the game is to refuse what is not a web address.
        if (query.TryGetValue("link", out StringValues link))
        {
            next = next with { Link = link.ToString() };
        }

        return next;
    }

    private static string? ExistingClip(string dataDir)
    {
        string path = Path.Combine(dataDir, PromoClip.FileName);
        return File.Exists(path) ? path : null;
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // A page of another site may reach this service through the developer's browser: by a name of its own that
    // resolves to 127.0.0.1 (DNS rebinding: the page then reads every answer), or by sending a form to it.
    private static bool IsLoopbackHost(HostString host)
    {
        string name = host.Host;
        return name.Equals("localhost", StringComparison.OrdinalIgnoreCase) || name is "127.0.0.1" or "[::1]" or "::1";
    }

    // A change asked for by a page of another site: browsers name the page's origin on such requests.
    private static bool IsCrossSite(HttpRequest request)
    {
        if (request.Headers["Sec-Fetch-Site"].ToString() is "cross-site" or "same-site")
        {
            return true;
        }

        string origin = request.Headers.Origin.ToString();
        return origin.Length > 0 && (!Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri) || !IsLoopbackHost(new HostString(uri.Host)));
    }

    private void Map()
    {
        _app.Use(async (context, next) =>
        {
            if (!IsLoopbackHost(context.Request.Host))
            {
                await Text(context, StatusCodes.Status421MisdirectedRequest, "devservice answers only 127.0.0.1, localhost and [::1]");
                return;
            }

            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method) && IsCrossSite(context.Request))
            {
                await Text(context, StatusCodes.Status403Forbidden, "devservice takes no changes from another site");
                return;
            }

            await next(context);
        });

        _app.Use(async (context, next) =>
        {
            ServiceRoute? route = ServiceRoute.Parse(context.Request.Path.Value);
            if (route is null)
            {
                await next(context);
                return;
            }

            try
            {
                await ServeGameRouteAsync(context, route);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The game gave up (its time-out or body cap): nothing more to send.
            }
            catch (Exception e)
            {
                _options.Log?.WriteLine($"devservice: error on {context.Request.Path}: {e}");
                throw;
            }

            WriteLine(context);
        });

        _app.MapGet("/", () => Results.Text(Help));
        _app.MapGet("/recorded", (HttpContext context) =>
        {
            IQueryCollection query = context.Request.Query;
            long since = long.TryParse(query["since"], NumberStyles.None, CultureInfo.InvariantCulture, out long value) ? value : 0;
            int limit = RecordedPageLimit;
            if (query.TryGetValue("limit", out StringValues asked))
            {
                if (!int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > RecordedPageLimit)
                {
                    return Results.BadRequest($"limit takes a number from 1 to {RecordedPageLimit}, not \"{asked}\"");
                }
            }

            // One more than the page, to know whether another follows.
            IReadOnlyList<RecordedRequest> page = Store.List(since, limit + 1);
            if (page.Count > limit)
            {
                page = [.. page.Take(limit)];
                string next = "/recorded?since=" + page[^1].Id.ToString(CultureInfo.InvariantCulture) + "&limit=" + limit.ToString(CultureInfo.InvariantCulture);
                context.Response.Headers.Link = "<" + next + ">; rel=\"next\"";
            }

            return Results.Json(page.Select(View).ToList());
        });
        _app.MapDelete("/recorded", () => Results.Json(new { cleared = Store.Clear() }));
        _app.MapGet("/control", (HttpContext context) =>
        {
            // A GET never changes anything: a link or an image on any page could make one.
            if (context.Request.Query.Count > 0)
            {
                context.Response.Headers.Allow = "POST";
                return Results.Text("faults change only by POST: curl -X POST 'http://127.0.0.1:" + context.Connection.LocalPort.ToString(CultureInfo.InvariantCulture) + "/control?...'", statusCode: StatusCodes.Status405MethodNotAllowed);
            }

            return Results.Json(Faults);
        });
        _app.MapPost("/control", (HttpContext context) =>
        {
            try
            {
                Faults = ApplyControl(Faults, context.Request.Query);
            }
            catch (FormatException e)
            {
                return Results.BadRequest(e.Message);
            }

            _options.Log?.WriteLine($"devservice: faults now {Faults}");
            return Results.Json(Faults);
        });
    }

    private async Task ServeGameRouteAsync(HttpContext context, ServiceRoute route)
    {
        HttpRequest request = context.Request;
        CancellationToken aborted = context.RequestAborted;
        FaultSettings faults = Faults;
        bool isMedia = route.Kind == "media";

        if (!isMedia)
        {
            string rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path + request.QueryString;
            int mark = rawTarget.IndexOf('?', StringComparison.Ordinal);
            string rawPath = mark < 0 ? rawTarget : rawTarget[..mark];
            string time = _options.Time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            Store.Record(time, request.Method, rawPath, request.QueryString.Value ?? "");
        }

        if (faults.SlowMs > 0 || faults.Silent)
        {
            // A held request ends when the client gives up, and at once when the service stops: it is dropped then.
            Task released;
            lock (_releaseGate)
            {
                released = _faults.Silent ? _release.Task : Task.CompletedTask;
            }

            using var held = CancellationTokenSource.CreateLinkedTokenSource(aborted, _app.Lifetime.ApplicationStopping);
            try
            {
                await Task.Delay(faults.SlowMs, held.Token);
                await released.WaitAsync(held.Token);
            }
            catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
            {
                context.Abort();
                return;
            }

            faults = Faults;
        }

        if (faults.FailStatus > 0)
        {
            await Text(context, faults.FailStatus, $"devservice fault: status {faults.FailStatus}");
            return;
        }

        if (isMedia)
        {
            await ServeClipAsync(context, route);
            return;
        }

        bool known = route.Kind == "analytics" ? route.Action.Length > 0 : route.Action is "request" or "display" or "click";
        if (!known)
        {
            await Text(context, StatusCodes.Status404NotFound, "unknown route " + route.Name);
            return;
        }

        if (faults.Huge)
        {
            await WriteHugeAsync(context.Response, aborted);
            return;
        }

        if (route.Name != "ads/request")
        {
            await Reply(context, "{\"ok\":true}", faults.Cut, aborted);
            return;
        }

        if (faults.Malformed)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.WriteAsync("{\"data\":{\"game_key\":\"" + AdRecord.PromotedKey + "\",\"game_id\":", aborted);
            return;
        }

        string deviceKey = request.Query["device_key"].ToString();
        var record = new AdRecord(
            AdRecord.PromotedKey,
            AdRecord.PromotedGameId,
            AdRecord.PromotedVideoId,
            deviceKey.Length == 0 ? 0 : Store.DeviceId(deviceKey),
            faults.Link ?? _options.AdLink,
            "http://127.0.0.1:" + context.Connection.LocalPort.ToString(CultureInfo.InvariantCulture) + ClipRoute,
            AdRecord.PromotedName);
        await Reply(context, JsonSerializer.Serialize(new AdReply(record)), faults.Cut, aborted);
    }

    // A JSON answer; cut, it declares its whole length, sends half and ends the stream there.
    private async Task Reply(HttpContext context, string json, bool cut, CancellationToken aborted)
    {
        byte[] body = Encoding.UTF8.GetBytes(json);
        HttpResponse response = context.Response;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        if (!cut)
        {
            await response.Body.WriteAsync(body, aborted);
            return;
        }

        await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), aborted);
        await response.Body.FlushAsync(aborted);

        // The end of the stream, not a reset, so that the client reads the half that came before meeting the end
        // too soon; the connection is dropped once the client has hung up. A flush hands the bytes to the server's
        // sender, which puts them on the socket a moment later: the end waits for that moment.
        if (context.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
        {
            using var held = CancellationTokenSource.CreateLinkedTokenSource(aborted, _app.Lifetime.ApplicationStopping);
            try
            {
                await Task.Delay(CutPause, held.Token);
                socket.Shutdown(SocketShutdown.Send);
                await Task.Delay(Timeout.InfiniteTimeSpan, held.Token);
            }
            catch (OperationCanceledException)
            {
                // Gone, or the service stops.
            }
        }

        context.Abort();
    }

    private async Task ServeClipAsync(HttpContext context, ServiceRoute route)
    {
        if (route.Action != PromoClip.FileName || !HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            await Text(context, StatusCodes.Status404NotFound, "unknown media " + route.Action);
            return;
        }

        if (ClipPath is null || !File.Exists(ClipPath))
        {
            await Text(context, StatusCodes.Status404NotFound, "no promoted clip: ffmpeg was missing or failed when the service started");
            return;
        }

        await Results.File(ClipPath, "video/mp4", enableRangeProcessing: true).ExecuteAsync(context);
    }

    private static async Task WriteHugeAsync(HttpResponse response, CancellationToken aborted)
    {
        // Written in pieces with no length declared, so only a cap applied while reading stops the client.
        response.ContentType = "application/json; charset=utf-8";
        byte[] head = Encoding.ASCII.GetBytes("{\"data\":{\"name\":\"");
        byte[] tail = Encoding.ASCII.GetBytes("\"}}");
        byte[] chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            await response.Body.WriteAsync(head, aborted);
            for (int written = head.Length + tail.Length; written < HugeBodyBytes; written += chunk.Length)
            {
                await response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, HugeBodyBytes - written)), aborted);
            }

            await response.Body.WriteAsync(tail, aborted);
        }
        catch (IOException)
        {
            // The client hung up once it had enough.
        }
    }

    private static Task Text(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, context.RequestAborted);
    }

    private static RecordedView View(RecordedRequest request)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, StringValues> pair in QueryHelpers.ParseQuery(request.Query))
        {
            parameters[pair.Key] = pair.Value.ToString();
        }

        string route = ServiceRoute.Parse(Uri.UnescapeDataString(request.Path))?.Name ?? "";
        return new RecordedView(request.Id, request.Time, request.Method, request.Path, request.Query, route, parameters);
    }

    private static int ParseNumber(StringValues value, string name, int min, int max, bool offIsZero)
    {
        string text = value.ToString();
        if (offIsZero && text is "off" or "0" or "")
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= min && number <= max)
        {
            return number;
        }

        throw new FormatException($"{name} takes a number from {min} to {max} (or off), not \"{text}\"");
    }

    private static bool ParseSwitch(StringValues value, string name) => value.ToString().ToLowerInvariant() switch
    {
        "" or "1" or "on" or "true" or "yes" => true,
        "0" or "off" or "false" or "no" => false,
        string other => throw new FormatException($"{name} takes on or off, not \"{other}\""),
    };

    private void WriteLine(HttpContext context)
    {
        string outcome = context.RequestAborted.IsCancellationRequested ? "client gone" : context.Response.StatusCode.ToString(CultureInfo.InvariantCulture);
        _options.Log?.WriteLine($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} -> {outcome}");
    }
}
