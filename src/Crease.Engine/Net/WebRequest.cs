using System.Globalization;
using System.Text;

namespace Crease.Engine.Net;

/// <summary>
/// One HTTP GET, started by <see cref="WebClient.Get"/> and polled once per frame: <see cref="IsDone"/>,
/// then <see cref="Result"/>, <see cref="StatusCode"/>, <see cref="Text"/> or <see cref="Bytes"/> and
/// <see cref="Error"/>.
/// </summary>
/// <remarks>
/// <para>The exchange runs in the background; the frame loop only reads <see cref="Task.IsCompleted"/>
/// through the properties, which never wait and allocate nothing. The background work catches every
/// failure itself, so its task never faults and nothing is left unobserved.</para>
/// <para>Use from the main thread. The body of a failed request is kept too when the server sent one (an
/// error page explains a 404 or a 500). Dispose, or <see cref="Cancel"/>, a request nobody waits for any
/// more to free its connection.</para>
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private static readonly Encoding _utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly CancellationTokenSource? _cts;
    private readonly CancellationTokenRegistration _shutdownRegistration;
    private readonly TimeSpan _timeout;
    private readonly int _cap;
    private volatile bool _cancelRequested;

    // Written by the background flow before its task completes; read once the task reports completion.
    private Outcome? _outcome;

    private WebRequestResult _result = WebRequestResult.Pending;
    private int _statusCode;
    private byte[] _body = [];
    private int _length;
    private Encoding _encoding = _utf8;
    private string? _text;
    private string? _error;

    internal WebRequest(HttpClient http, string url, TimeSpan timeout, int cap, TimeProvider time, CancellationToken shutdown, Task? after = null, System.Runtime.CompilerServices.StrongBox<int>? answered = null)
    {
        Url = url;
        _timeout = timeout;
        _cap = cap;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _result = WebRequestResult.ConnectionError;
            _error = "Invalid address (only absolute http and https addresses are fetched): " + url;
            Completion = Task.CompletedTask;
            return;
        }

        // The time-out runs from the moment the request is sent (after the one it waits for, if any).
        _cts = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        _shutdownRegistration = shutdown.Register(static state => ((WebRequest)state!).RequestCancel(), this);

        // Sent from a pool thread: the HTTP stack's first use (its connection pool, the connect) would otherwise
        // run in the caller's frame, about 9 ms in the game's first one.
        Completion = Task.Run(() => RunAsync(http, uri, after, answered));
    }

    /// <summary>The address as given to <see cref="WebClient.Get"/>.</summary>
    public string Url { get; }

    /// <summary>
    /// Completes when the background exchange has ended; it never faults. For tests and tools that wait with
    /// <c>await</c> and a bound; the frame loop polls <see cref="IsDone"/> instead.
    /// </summary>
    public Task Completion { get; }

    /// <summary>True once the request has ended in any way; never blocks.</summary>
    public bool IsDone
    {
        get
        {
            Poll();
            return _result != WebRequestResult.Pending;
        }
    }

    /// <summary>How the request ended, or <see cref="WebRequestResult.Pending"/> while it runs.</summary>
    public WebRequestResult Result
    {
        get
        {
            Poll();
            return _result;
        }
    }

    /// <summary>True when the request ended with <see cref="WebRequestResult.Success"/>.</summary>
    public bool Succeeded => Result == WebRequestResult.Success;

    /// <summary>The HTTP status the server answered with, or 0 when no answer came (or not yet).</summary>
    public int StatusCode
    {
        get
        {
            Poll();
            return _statusCode;
        }
    }

    /// <summary>The body received, empty while running and when none came.</summary>
    public ReadOnlyMemory<byte> Bytes
    {
        get
        {
            Poll();
            return _body.AsMemory(0, _length);
        }
    }

    /// <summary>
    /// The body as text, in the charset the server named (UTF-8 when it named none or an unknown one), without
    /// a byte order mark; empty while running and when no body came. Decoded once, at the first read.
    /// </summary>
    public string Text
    {
        get
        {
            Poll();
            return _text ??= _length == 0 ? "" : Decode(_body, _length, _encoding);
        }
    }

    /// <summary>Why the request failed, in words for the log; null while running and after a success.</summary>
    public string? Error
    {
        get
        {
            Poll();
            return _error;
        }
    }

    /// <summary>
    /// Stops a request that has not ended: it ends at once as <see cref="WebRequestResult.Cancelled"/> and its
    /// connection is dropped in the background. A request that has ended keeps its result.
    /// </summary>
    public void Cancel()
    {
        Poll();
        if (_result != WebRequestResult.Pending)
        {
            return;
        }

        _result = WebRequestResult.Cancelled;
        _error = "Cancelled";
        RequestCancel();
    }

    /// <summary>Same as <see cref="Cancel"/>: a finished request has nothing else to release.</summary>
    public void Dispose() => Cancel();

    private void Poll()
    {
        if (_result != WebRequestResult.Pending || !Completion.IsCompleted)
        {
            return;
        }

        Outcome outcome = Volatile.Read(ref _outcome) ?? Outcome.Failed(WebRequestResult.ConnectionError, 0, "The request ended without an answer");
        _result = outcome.Result;
        _statusCode = outcome.StatusCode;
        _body = outcome.Body;
        _length = outcome.Length;
        _encoding = outcome.Encoding;
        _error = outcome.Error;
    }

    // Safe from any thread: the client's shutdown calls it from the thread that disposes the client.
    private void RequestCancel()
    {
        _cancelRequested = true;
        try
        {
            _cts?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The exchange has already ended and released its token.
        }
        catch (AggregateException)
        {
            // A cancellation callback of the HTTP stack failed; the exchange ends all the same.
        }
    }

    private async Task RunAsync(HttpClient http, Uri uri, Task? after, System.Runtime.CompilerServices.StrongBox<int>? answered)
    {
        Outcome outcome;
        CancellationToken token = _cts!.Token;
        try
        {
            if (after is not null)
            {
                // The request before it never faults: this only waits for its end (or for a cancel).
                await after.WaitAsync(token).ConfigureAwait(false);
            }

            if (_timeout != Timeout.InfiniteTimeSpan)
            {
                _cts.CancelAfter(_timeout);
            }

            outcome = await FetchAsync(http, uri, _cap, token).ConfigureAwait(false);
        }
        catch (Exception) when (_cancelRequested)
        {
            outcome = Outcome.Failed(WebRequestResult.Cancelled, 0, "Cancelled");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            outcome = Outcome.Failed(WebRequestResult.TimedOut, 0, "Timed out after " + Seconds(_timeout));
        }
        catch (Exception e)
        {
            outcome = Outcome.Failed(WebRequestResult.ConnectionError, 0, Describe(e));
        }
        finally
        {
            _shutdownRegistration.Dispose();
            _cts.Dispose();
        }

        if (outcome.StatusCode > 0 && answered is not null)
        {
            Interlocked.Increment(ref answered.Value);
        }

        Volatile.Write(ref _outcome, outcome);
    }

    private static async Task<Outcome> FetchAsync(HttpClient http, Uri uri, int cap, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using HttpResponseMessage response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        Encoding encoding = EncodingOf(response.Content.Headers.ContentType?.CharSet);
        long? declared = response.Content.Headers.ContentLength;
        if (declared > cap)
        {
            return Outcome.Failed(WebRequestResult.TooLarge, status, TooLargeText(cap, declared.Value));
        }

        using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);

        // One byte of room past the cap shows that the body goes over it without reading any further.
        int initial = (int)Math.Min(declared ?? 16 * 1024, cap) + 1;
        byte[] buffer = new byte[initial];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, cap + 1L));
            }

            int read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            length += read;
            if (length > cap)
            {
                return Outcome.Failed(WebRequestResult.TooLarge, status, TooLargeText(cap, null));
            }
        }

        if (status >= 400)
        {
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
            return new Outcome(WebRequestResult.ProtocolError, status, buffer, length, encoding, "HTTP " + status.ToString(CultureInfo.InvariantCulture) + reason);
        }

        return new Outcome(WebRequestResult.Success, status, buffer, length, encoding, null);
    }

    private static Encoding EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset))
        {
            return _utf8;
        }

        try
        {
            return Encoding.GetEncoding(charset.Trim().Trim('"'));
        }
        catch (ArgumentException)
        {
            return _utf8;
        }
    }

    private static string Decode(byte[] body, int length, Encoding encoding)
    {
        ReadOnlySpan<byte> bytes = body.AsSpan(0, length);
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (encoding.CodePage == Encoding.UTF8.CodePage)
        {
            preamble = [0xEF, 0xBB, 0xBF];
        }

        if (!preamble.IsEmpty && bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return encoding.GetString(bytes);
    }

    private static string Describe(Exception e)
    {
        string text = e.Message;
        if (e.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
        {
            text += " (" + inner.Message + ")";
        }

        return text;
    }

    private static string TooLargeText(int cap, long? declared) =>
        declared is { } size
            ? "Response body of " + size.ToString(CultureInfo.InvariantCulture) + " bytes is over the cap of " + cap.ToString(CultureInfo.InvariantCulture) + " bytes"
            : "Response body is over the cap of " + cap.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    private sealed class Outcome(WebRequestResult result, int statusCode, byte[] body, int length, Encoding encoding, string? error)
    {
        public WebRequestResult Result { get; } = result;

        public int StatusCode { get; } = statusCode;

        public byte[] Body { get; } = body;

        public int Length { get; } = length;

        public Encoding Encoding { get; } = encoding;

        public string? Error { get; } = error;

        public static Outcome Failed(WebRequestResult result, int statusCode, string error) =>
            new(result, statusCode, [], 0, _utf8, error);
    }
}
