namespace Crease.Engine.Net;

/// <summary>
/// Starts HTTP GET requests on one shared <see cref="HttpClient"/> and hands back <see cref="WebRequest"/>s
/// that the frame loop polls. Every request carries a time-out and a cap on its body, so a silent, slow or
/// huge answer ends the request instead of stalling the game or filling its memory.
/// </summary>
/// <remarks>
/// The settings apply to requests started after they change; a request may override either one. Disposing
/// the client cancels the requests still running (they end as <see cref="WebRequestResult.Cancelled"/>)
/// and releases the connections. Use from the main thread.
/// </remarks>
public sealed class WebClient : IDisposable
{
    /// <summary>The default <see cref="Timeout"/>: 10 seconds.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The default <see cref="MaxResponseBytes"/>: 4 MiB.</summary>
    public const int DefaultMaxResponseBytes = 4 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _shutdown = new();

    // Requests started and maybe still running, so that an application quitting can let its last reports out.
    private readonly List<WebRequest> _started = [];

    // The end of the last request in order: the next one in order is sent then.
    private Task? _last;
    private TimeSpan _timeout = DefaultTimeout;
    private int _maxResponseBytes = DefaultMaxResponseBytes;
    private readonly System.Runtime.CompilerServices.StrongBox<int> _answered = new();
    private bool _disposed;

    /// <summary>Creates a client with its own connection handler and the system's clock for time-outs.</summary>
    public WebClient()
        : this(null, null)
    {
    }

    /// <summary>Creates a client.</summary>
    /// <param name="handler">The handler that sends requests (owned and disposed by the client); a fresh
    /// <see cref="SocketsHttpHandler"/> when null.</param>
    /// <param name="time">The clock that runs the time-outs; the system's when null. Tests pass a manual one
    /// to reach a time-out without waiting for it.</param>
    public WebClient(HttpMessageHandler? handler, TimeProvider? time)
    {
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // Fresh connections now and then, so a changed address of the service is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };

        // The client's own time-out stays off: each request runs its own, on the given clock, over the
        // whole exchange including the body.
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _time = time ?? TimeProvider.System;
    }

    /// <summary>How many requests got an answer from a server (any HTTP status) so far: whether a service was really there.</summary>
    public int AnsweredCount => Volatile.Read(ref _answered.Value);

    /// <summary>
    /// The longest a request may take, from its start to the last byte of its body. Positive, or
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none. Default <see cref="DefaultTimeout"/>.
    /// </summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            CheckTimeout(value);
            _timeout = value;
        }
    }

    /// <summary>
    /// The largest body a request accepts, in bytes (0 or more). A declared length over it ends the request at
    /// once; otherwise reading stops as soon as the body passes it. Default <see cref="DefaultMaxResponseBytes"/>.
    /// </summary>
    public int MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            CheckMaxResponseBytes(value);
            _maxResponseBytes = value;
        }
    }

    /// <summary>
    /// Whether a request that does not say otherwise goes in order (see <see cref="Get"/>). False (the default):
    /// every request is sent at once.
    /// </summary>
    public bool SendInOrder { get; set; }

    /// <summary>
    /// Starts an HTTP GET of <paramref name="url"/> and returns the request to poll. A request in order is sent
    /// only once the request in order started before it has ended, so a server receives those in the order they
    /// were started (reports that must arrive as they happened); its time-out runs from the moment it is sent.
    /// Any other request is sent at once and never waits behind them. Never blocks and never throws for a bad
    /// address: one that is not an absolute http or https address gives a request already ended with
    /// <see cref="WebRequestResult.ConnectionError"/>.
    /// </summary>
    /// <param name="url">The absolute address, query included, sent exactly as given.</param>
    /// <param name="timeout">This request's time-out in place of <see cref="Timeout"/>.</param>
    /// <param name="maxResponseBytes">This request's body cap in place of <see cref="MaxResponseBytes"/>.</param>
    /// <param name="inOrder">Whether the request goes in order; <see cref="SendInOrder"/> when null.</param>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public WebRequest Get(string url, TimeSpan? timeout = null, int? maxResponseBytes = null, bool? inOrder = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ObjectDisposedException.ThrowIf(_disposed, this);
        TimeSpan requestTimeout = timeout ?? _timeout;
        int cap = maxResponseBytes ?? _maxResponseBytes;
        CheckTimeout(requestTimeout);
        CheckMaxResponseBytes(cap);
        bool ordered = inOrder ?? SendInOrder;
        var request = new WebRequest(_http, url, requestTimeout, cap, _time, _shutdown.Token, ordered ? _last : null, _answered);
        if (ordered)
        {
            _last = request.Completion;
        }

        _started.RemoveAll(static r => r.Completion.IsCompleted);
        if (!request.Completion.IsCompleted)
        {
            _started.Add(request);
        }

        return request;
    }

    /// <summary>
    /// Completes when every request started so far has ended, or once <paramref name="limit"/> has passed on the
    /// client's clock, whichever comes first; it never faults. For a host about to quit, so that the reports sent
    /// last (a session's end) get out before the client is disposed, without hanging on a silent server.
    /// </summary>
    public Task WhenStartedEnd(TimeSpan limit)
    {
        CheckTimeout(limit);
        _started.RemoveAll(static r => r.Completion.IsCompleted);
        if (_started.Count == 0)
        {
            return Task.CompletedTask;
        }

        Task[] running = new Task[_started.Count];
        for (int i = 0; i < running.Length; i++)
        {
            running[i] = _started[i].Completion;
        }

        Task all = Task.WhenAll(running);
        return limit == System.Threading.Timeout.InfiniteTimeSpan ? all : Task.WhenAny(all, Task.Delay(limit, _time));
    }

    /// <summary>Cancels the requests still running and releases the connections.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _started.Clear();
        _shutdown.Cancel();
        _http.Dispose();
        _shutdown.Dispose();
    }

    private static void CheckTimeout(TimeSpan value)
    {
        if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out is positive or infinite.");
        }
    }

    private static void CheckMaxResponseBytes(int value)
    {
        if (value < 0 || value >= Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A body cap is 0 or more and below Array.MaxLength.");
        }
    }
}
