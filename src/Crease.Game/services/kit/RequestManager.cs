using System.Globalization;
using System.Text;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Net;

namespace Quazel.GameUtils;

/// <summary>
/// Builds the address of every call to the maker's game service, with the game's and the device's
/// identification in the query, sends GET requests and hands their answers back one per frame. It also asks
/// the platform once per run for the advertising identifier and keeps it in the player data store.
/// </summary>
/// <remarks>
/// Each query value is escaped (a value that needs none is sent as it is), so a '&amp;' in a setting or a
/// sample name cannot change the query the service reads. The platform's <see cref="WebClient"/> (a scene
/// service) carries the time-out and the cap on the body; without one every request fails at once.
/// </remarks>
public class RequestManager : Component
{
    public const int VERSION = 2;

    /// <summary>The most of a failed request's body that its "DOWNLOAD ERROR" line shows, in characters.</summary>
    public const int LOGGED_BODY_LENGTH = LogText.MAX_LENGTH;

    public QZConfig config = null!;
    public QZManager qzManager = null!;

    // Requests whose answer someone waits for, in the order they were sent.
    private readonly List<Pending> _requests = [];
    private readonly StringBuilder _url = new(256);

    /// <summary>The answer of a request: its body, or null after a failure.</summary>
    public delegate void OnComplete(string? body);

    private IDevice? Device => Scene.GetService<IDevice>();

    /// <summary>The number of requests whose answer has not been delivered yet.</summary>
    internal int PendingCount => _requests.Count;

    /// <summary>Completes when every request waiting for delivery has ended (tests await it instead of sleeping).</summary>
    internal Task PendingEnded()
    {
        Task[] running = new Task[_requests.Count];
        for (int i = 0; i < running.Length; i++)
        {
            running[i] = _requests[i].Request?.Completion ?? Task.CompletedTask;
        }

        return Task.WhenAll(running);
    }

    public e_Platforms GetPlatform() => e_Platforms.Android;

    public string GetAdvertisingId() => qzManager.dataManager?.GetAdvertisingId() ?? "";

    /// <summary>The address of <paramref name="path"/> at the game service with the identification query, then <paramref name="gets"/> as given.</summary>
    public string GetUrl(string path, string gets)
    {
        ArgumentNullException.ThrowIfNull(path);
        _url.Clear();
        _url.Append(config.isDevMode ? config.developmentEndpoint : config.productionEndpoint)
            .Append(VERSION.ToString(CultureInfo.InvariantCulture)).Append('/').Append(path)
            .Append('?');
        Query.Append(_url, "game_key", config.gameQzId);
        Query.Append(_url, "game_version", Device?.AppVersion ?? "");
        Query.Append(_url, "game_ab_testing", qzManager.GetABTestingPlayerSample());
        Query.Append(_url, "device_platform", ((int)GetPlatform()).ToString(CultureInfo.InvariantCulture));
        Query.Append(_url, "device_key", config.deviceKey);
        Query.Append(_url, "device_advertising_id", GetAdvertisingId());
        _url.Append(gets);
        string url = _url.ToString();
        Log.Info("[REQUEST] " + url);
        return url;
    }

    /// <summary>
    /// Starts a GET of <paramref name="request"/>; <paramref name="action"/>, when given, gets the answer in a later
    /// frame. <paramref name="maxResponseBytes"/>, when given, caps the body below the web client's cap: an answer
    /// read on the main thread is kept to the size its reader needs.
    /// </summary>
    /// <remarks>
    /// A report (no answer wanted) is sent after the reports before it have ended, so the service gets them in the
    /// order they happened; a request whose answer is awaited (the ad fetch) is sent at once, never behind a report
    /// that a slow service holds.
    /// </remarks>
    public void SendGet(string request, OnComplete? action, int? maxResponseBytes = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        WebRequest? web = Scene.GetService<WebClient>()?.Get(request, maxResponseBytes: maxResponseBytes, inOrder: action is null);
        if (action is not null)
        {
            _requests.Add(new Pending(web, action, Time.FrameCount));
        }
    }

    protected override void Start()
    {
        // The answer may come at any later time; an identifier given then serves the addresses built after it.
        Device?.RequestAdvertisingIdentifier((id, _, _) =>
        {
            if (!string.IsNullOrEmpty(id) && !IsDestroyed)
            {
                qzManager.dataManager?.SetAdvertisingId(id);
            }
        });
    }

    // At most one answer per frame: the first request (in sending order) that has ended.
    protected override void Update()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            // An answer comes in a later frame than its request, even one that failed at once.
            Pending pending = _requests[i];
            if (pending.Request is { IsDone: false } || pending.Frame == Time.FrameCount)
            {
                continue;
            }

            // Taken out before the callback runs, so that a callback that throws is not answered again.
            _requests.RemoveAt(i);
            Deliver(pending);
            return;
        }
    }

    protected override void OnDestroy()
    {
        foreach (Pending pending in _requests)
        {
            pending.Request?.Dispose();
        }

        _requests.Clear();
    }

    private static void Deliver(Pending pending)
    {
        WebRequest? request = pending.Request;
        if (request is { Succeeded: true })
        {
            string body = request.Text;
            request.Dispose();
            pending.Action(body);
            return;
        }

        // The body comes from the network: it may not forge log lines nor fill the disk with error pages.
        string failed = LogText.OneLine(request?.Text ?? "");
        string why = request?.Error ?? "no web client on this platform";
        request?.Dispose();
        pending.Action(null);
        Log.Info("DOWNLOAD ERROR" + failed);
        Log.Info("Request failed (" + why + "): " + (request?.Url ?? ""));
    }

    private readonly record struct Pending(WebRequest? Request, OnComplete Action, long Frame);
}
