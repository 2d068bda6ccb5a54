/*
 * Tests how a request started by WebClient.Get ends, and what its result, status, text, bytes and
 * error hold afterwards. Handlers passed to LoopbackServer send normal, failing, oversized or
 * unfinished answers, while a ManualTimeProvider stands still until a test advances it, so
 * time-outs need no real waiting. The usual path is to start a request, wait until the server has
 * its head if timing matters, bring about the end, await Ended and then check the result.
 */
using System.Text;
using Crease.Engine.Net;

namespace Crease.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    // A safety bound for a broken case only: every request here ends long before it.
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so clock, timers and client
    /// settings are not shared between cases.
    /// </summary>
    private readonly ManualTimeProvider _time = new();
    private readonly WebClient _client;

    public WebRequestTests()
    {
        _client = new WebClient(null, _time);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Waits in real time for the request to end. The check afterwards holds the client to a rule:
    /// once Completion has completed, IsDone must be true.
    /// </summary>
    private static async Task Ended(WebRequest request)
    {
        await request.Completion.WaitAsync(_bound);
        Assert.True(request.IsDone);
    }

    [Fact]
    public void Defaults_are_ten_seconds_and_four_mebibytes()
    {
        // A client of its own, built without arguments, so that the values read are the defaults
        // and not something this class has set.
        using var client = new WebClient();
        Assert.Equal(TimeSpan.FromSeconds(10), client.Timeout);
        Assert.Equal(4 * 1024 * 1024, client.MaxResponseBytes);
    }

    [Fact]
    public void Settings_refuse_values_that_would_disable_the_guards_by_accident()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _client.Timeout = TimeSpan.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => _client.Timeout = TimeSpan.FromSeconds(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _client.MaxResponseBytes = -1);
        // A bad cap is a caller's mistake and makes Get throw, whereas a bad address gives back a
        // request that has already failed.
        Assert.Throws<ArgumentOutOfRangeException>(() => _client.Get("http://127.0.0.1:1/", maxResponseBytes: -5));
        // InfiniteTimeSpan is -1 millisecond, so the setter has to accept this one negative value
        // while it refuses -1 second.
        _client.Timeout = Timeout.InfiniteTimeSpan;
        Assert.Equal(Timeout.InfiniteTimeSpan, _client.Timeout);
    }

    [Fact]
    public async Task Success_gives_status_text_and_bytes()
    {
        // The text holds characters of two, three and four bytes in UTF-8, so a wrong decoding or
        // a wrong byte count would show.
        const string body = "{\"data\":{\"name\":\"Fold It é 漢字 🙂\"}}";
        await using var server = LoopbackServer.Answering(200, body, "application/json; charset=utf-8");

        using WebRequest request = _client.Get(server.Url("/v2/ads/request?&game_key=k"));
        await Ended(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.Bytes.ToArray());
        Assert.Null(request.Error);
        // The odd but valid "?&" at the start of the query must reach the server as written.
        Assert.Equal("/v2/ads/request?&game_key=k", Assert.Single(server.Targets));
    }

    [Theory]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' }, "ok")]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { (byte)'d', 0xE9, (byte)'j', 0xE0 }, "déjà")]
    [InlineData("application/json", new byte[] { 0xC3, 0xA9 }, "é")]
    [InlineData("text/plain; charset=x-no-such-charset", new byte[] { 0xC3, 0xA9 }, "é")]
    public async Task Text_follows_the_charset_drops_a_byte_order_mark_and_falls_back_to_utf8(string contentType, byte[] body, string expected)
    {
        await using var server = new LoopbackServer(exchange => exchange.RespondAsync(200, body, contentType));

        using WebRequest request = _client.Get(server.Url());
        await Ended(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(expected, request.Text);
        // Bytes keeps the body as it was sent. In the first case Text is the two letters "ok", yet
        // Bytes still has five bytes, the three of the byte order mark included.
        Assert.Equal(body.Length, request.Bytes.Length);
    }

    /// <summary>
    /// The reason in the error is the one the server sent. LoopbackServer has no phrase of its own
    /// for 400 and sends "Status", so that word is expected, not "Bad Request".
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP 404 Not Found", "no such route")]
    [InlineData(500, "HTTP 500 Internal Server Error", "boom")]
    [InlineData(400, "HTTP 400 Status", "")]
    public async Task An_error_status_is_a_protocol_error_that_keeps_its_body(int status, string error, string body)
    {
        await using var server = LoopbackServer.Answering(status, body);

        using WebRequest request = _client.Get(server.Url("/v2/analytics/session-start"));
        await Ended(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.False(request.Succeeded);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error_with_no_status()
    {
        using WebRequest request = _client.Get($"http://127.0.0.1:{LoopbackServer.RefusingPort()}/v2/ads/request");
        await Ended(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // With no answer received the status is 0 and the text is empty, not null, so callers can
        // read both without a check.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/v2/relative")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void An_address_that_cannot_be_fetched_ends_at_once_instead_of_throwing(string url)
    {
        using WebRequest request = _client.Get(url);

        // Nothing is awaited before this: the request must have ended by the time Get returns.
        Assert.True(request.IsDone);
        Assert.True(request.Completion.IsCompleted);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(url, request.Error);
    }

    /// <summary>
    /// The point at which the server stops sending. The time-out has to cover both the wait for
    /// headers and the reading of the body.
    /// </summary>
    public enum Silence
    {
        NoHeaders,
        HeadersThenNoBody,
    }

    [Theory]
    [InlineData(Silence.NoHeaders, null)]
    [InlineData(Silence.HeadersThenNoBody, null)]
    [InlineData(Silence.NoHeaders, 2.5)]
    [InlineData(Silence.HeadersThenNoBody, 2.5)]
    public async Task A_silent_server_ends_the_request_at_its_time_out(Silence silence, double? overrideSeconds)
    {
        await using var server = new LoopbackServer(async exchange =>
        {
            if (silence == Silence.HeadersThenNoBody)
            {
                // Seven bytes of a promised hundred: the client has its headers and some data but
                // must go on waiting for the other 93.
                await exchange.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n", "partial"u8.ToArray());
            }

            await exchange.StayMuteAsync();
        });
        // With no override the request falls under the client's own Timeout, ten seconds by
        // default; otherwise the value given to Get decides.
        TimeSpan timeout = overrideSeconds is { } s ? TimeSpan.FromSeconds(s) : _client.Timeout;

        using WebRequest request = _client.Get(server.Url(), timeout: overrideSeconds is null ? null : timeout);
        // The clock may move only once the request is on its way; its head having been read proves
        // that.
        await server.FirstRequest.WaitAsync(_bound);
        // Stops just short of the limit: with 2.5 seconds, the clock stands at 2.4 and the request
        // must still be running. The last 100 milliseconds then end it.
        _time.Advance(timeout - TimeSpan.FromMilliseconds(100));
        Assert.False(request.IsDone);

        _time.Advance(TimeSpan.FromMilliseconds(100));
        await Ended(request);

        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.Contains("Timed out", request.Error);
        // No timer may stay armed after the end, or finished requests would leave timers behind on
        // the clock.
        Assert.Equal(0, _time.ActiveTimers);
    }

    [Fact]
    public async Task A_declared_length_over_the_cap_ends_the_request_without_reading_the_body()
    {
        // The body never comes: only the declared length can end this request.
        await using var server = new LoopbackServer(async exchange =>
        {
            // 104857600 bytes is 100 MiB, against a default cap of 4 MiB, the 4194304 looked for
            // in the error.
            await exchange.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 104857600\r\n\r\n");
            await exchange.StayMuteAsync();
        });
        _client.Timeout = Timeout.InfiniteTimeSpan;

        using WebRequest request = _client.Get(server.Url());
        await Ended(request);

        Assert.Equal(WebRequestResult.TooLarge, request.Result);
        // The headers did arrive, so the status is kept although the result is a failure and the
        // body is empty.
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(0, request.Bytes.Length);
        Assert.Contains("4194304", request.Error);
    }

    [Fact]
    public async Task An_undeclared_huge_body_is_cut_while_it_is_read()
    {
        // 256 MiB is 64 times the cap, which leaves a wide margin between what the server can push
        // out before the cut and the whole body.
        const long offered = 256L * 1024 * 1024;
        long written = 0;
        var serverDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = new LoopbackServer(async exchange =>
        {
            try
            {
                // No length: the body runs until the connection closes, so only reading can stop it.
                await exchange.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                byte[] chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)'x');
                // Once the client drops the connection a write fails and leaves this loop; the
                // finally block signals, and LoopbackServer then swallows the exception.
                while (written < offered)
                {
                    await exchange.Stream.WriteAsync(chunk, exchange.Stopping);
                    written += chunk.Length;
                }
            }
            finally
            {
                serverDone.TrySetResult();
            }
        });
        _client.Timeout = Timeout.InfiniteTimeSpan;

        using WebRequest request = _client.Get(server.Url());
        await Ended(request);
        // The handler must be finished before written is read, as it runs concurrently with the
        // test and may still be adding to it.
        await serverDone.Task.WaitAsync(_bound);

        Assert.Equal(WebRequestResult.TooLarge, request.Result);
        // What was read before the cut is thrown away, so callers do not see a partial body.
        Assert.Equal(0, request.Bytes.Length);
        Assert.True(written < offered, $"the server wrote all {written} bytes: the body was not cut while reading");
    }

    [Theory]
    [InlineData(10, true, WebRequestResult.Success)]
    [InlineData(11, true, WebRequestResult.TooLarge)]
    [InlineData(10, false, WebRequestResult.Success)]
    [InlineData(11, false, WebRequestResult.TooLarge)]
    [InlineData(0, false, WebRequestResult.Success)]
    public async Task The_cap_admits_a_body_of_exactly_its_size(int length, bool declared, WebRequestResult expected)
    {
        byte[] body = new byte[length];
        Array.Fill(body, (byte)'a');
        // The declared form sends a Content-Length that can be checked up front. The other ends
        // when the server closes the connection after the handler returns, so its size is known
        // only by reading.
        await using var server = new LoopbackServer(exchange => declared
            ? exchange.RespondAsync(200, body)
            : exchange.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", body));

        using WebRequest request = _client.Get(server.Url(), maxResponseBytes: 10);
        await Ended(request);

        Assert.Equal(expected, request.Result);
        Assert.Equal(expected == WebRequestResult.Success ? length : 0, request.Bytes.Length);
    }

    [Fact]
    public async Task Cancel_ends_a_running_request_at_once_and_keeps_a_finished_result()
    {
        await using var mute = new LoopbackServer(exchange => exchange.StayMuteAsync());
        await using var answering = LoopbackServer.Answering(200, "ok");

        WebRequest running = _client.Get(mute.Url());
        await mute.FirstRequest.WaitAsync(_bound);
        running.Cancel();
        // No await comes between Cancel and this check: the caller sees the end at once, even if
        // work in the background is still winding down.
        Assert.True(running.IsDone);
        Assert.Equal(WebRequestResult.Cancelled, running.Result);
        await running.Completion.WaitAsync(_bound);
        // Checked again after Completion, so that the aborted exchange cannot replace Cancelled
        // with another result.
        Assert.Equal(WebRequestResult.Cancelled, running.Result);
        Assert.Equal(0, _time.ActiveTimers);

        WebRequest finished = _client.Get(answering.Url());
        await Ended(finished);
        // Disposing a request that has ended must leave its result and text readable.
        finished.Dispose();
        Assert.Equal(WebRequestResult.Success, finished.Result);
        Assert.Equal("ok", finished.Text);
    }

    [Fact]
    public async Task Disposing_the_client_cancels_what_is_running_and_refuses_new_requests()
    {
        await using var mute = new LoopbackServer(exchange => exchange.StayMuteAsync());
        // The test needs a client it can dispose midway, apart from the shared one that the class
        // disposes at the end.
        var client = new WebClient(null, _time);

        WebRequest request = client.Get(mute.Url());
        await mute.FirstRequest.WaitAsync(_bound);
        client.Dispose();
        await Ended(request);

        Assert.Equal(WebRequestResult.Cancelled, request.Result);
        Assert.Throws<ObjectDisposedException>(() => client.Get(mute.Url()));
    }

    [Fact]
    public async Task Requests_run_side_by_side_on_the_shared_client()
    {
        await using var server = new LoopbackServer(exchange =>
            exchange.RespondAsync(200, Encoding.UTF8.GetBytes(exchange.Target)));

        WebRequest[] requests = Enumerable.Range(0, 12).Select(i => _client.Get(server.Url($"/r{i}"))).ToArray();
        await Task.WhenAll(requests.Select(r => r.Completion)).WaitAsync(_bound);

        for (int i = 0; i < requests.Length; i++)
        {
            // The server echoes the target, so a mix-up between concurrent answers would show as
            // the wrong text.
            Assert.Equal($"/r{i}", requests[i].Text);
            requests[i].Dispose();
        }
    }

    [Fact]
    public async Task Polling_allocates_nothing_while_running_or_after_the_end()
    {
        await using var mute = new LoopbackServer(exchange => exchange.StayMuteAsync());
        await using var answering = LoopbackServer.Answering(200, "ok");
        using WebRequest running = _client.Get(mute.Url());
        using WebRequest finished = _client.Get(answering.Url());
        await Ended(finished);
        // Reads the text once before measuring, so that anything the first read has to build is
        // not counted.
        _ = finished.Text;

        // The counter covers this thread only, so there must be no await before the second
        // reading: the test could resume on another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int pending = 0;
        for (int frame = 0; frame < 1000; frame++)
        {
            pending += running.IsDone ? 0 : 1;
            pending += running.Result == WebRequestResult.Pending ? 1 : 0;
            // The running request adds two per frame, one for IsDone and one for Pending, and the
            // finished one adds none: 1000 frames give 2000.
            pending += finished.IsDone && finished.StatusCode == 200 && finished.Text.Length == 2 ? 0 : 1;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2000, pending);
    }
}
