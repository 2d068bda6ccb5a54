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
    private TimeSpan _timeout = DefaultTimeout;
    private int _maxResponseBytes = DefaultMaxResponseBytes;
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
    /// Starts an HTTP GET of <paramref name="url"/> at once and returns the request to poll. Never blocks and
    /// never throws for a bad address: one that is not an absolute http or https address gives a request
    /// already ended with <see cref="WebRequestResult.ConnectionError"/>.
    /// </summary>
    /// <param name="url">The absolute address, query included, sent exactly as given.</param>
    /// <param name="timeout">This request's time-out in place of <see cref="Timeout"/>.</param>
    /// <param name="maxResponseBytes">This request's body cap in place of <see cref="MaxResponseBytes"/>.</param>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public WebRequest Get(string url, TimeSpan? timeout = null, int? maxResponseBytes = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ObjectDisposedException.ThrowIf(_disposed, this);
        TimeSpan requestTimeout = timeout ?? _timeout;
        int cap = maxResponseBytes ?? _maxResponseBytes;
        CheckTimeout(requestTimeout);
        CheckMaxResponseBytes(cap);
        return new WebRequest(_http, url, requestTimeout, cap, _time, _shutdown.Token);
    }

    /// <summary>Cancels the requests still running and releases the connections.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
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
