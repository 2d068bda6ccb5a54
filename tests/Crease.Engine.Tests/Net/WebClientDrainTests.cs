/*
 * Runs a WebClient against a LoopbackServer whose handler each test supplies, so the test decides
 * when, or whether, a request is answered. Tests of limits and time-outs give the client a
 * ManualTimeProvider and move it with Advance, while real waiting on the network is bounded
 * separately. The usual path is to start requests, wait until the server has seen one, assert what
 * must still be pending, then release the answer or advance the clock and assert the end.
 */
using Crease.Engine.Net;

namespace Crease.Engine.Tests.Net;

// What a quitting host waits for (the requests still running, bounded by the client's clock), and requests sent
// in order.
public sealed class WebClientDrainTests
{
    /// <summary>
    /// Real time, unlike the client's manual clock: WaitAsync throws after it, so a request that
    /// hangs fails the test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task It_completes_once_every_started_request_has_ended()
    {
        // One gate holds both exchanges, so neither request can end before the test sets it.
        var answer = new TaskCompletionSource();
        await using var server = new LoopbackServer(async exchange =>
        {
            await answer.Task.WaitAsync(exchange.Stopping);
            await exchange.RespondAsync(200, "ok"u8.ToArray());
        });
        using var client = new WebClient(null, new ManualTimeProvider());
        WebRequest first = client.Get(server.Url("/a"));
        WebRequest second = client.Get(server.Url("/b"));

        // This minute is counted on the manual clock, which the test never advances, so only the
        // end of the requests can complete the drain.
        Task drained = client.WhenStartedEnd(TimeSpan.FromMinutes(1));
        await server.FirstRequest.WaitAsync(_bound);
        Assert.False(drained.IsCompleted);

        answer.SetResult();
        await drained.WaitAsync(_bound);
        Assert.True(first.IsDone && second.IsDone);
    }

    [Fact]
    public async Task A_silent_server_holds_it_no_longer_than_the_limit()
    {
        await using var server = new LoopbackServer(exchange => exchange.StayMuteAsync());
        var time = new ManualTimeProvider();
        // The request's own time-out lies far beyond the two-second limit below; otherwise the
        // request could end first and complete the drain for the wrong reason.
        using var client = new WebClient(null, time) { Timeout = TimeSpan.FromMinutes(5) };
        WebRequest silent = client.Get(server.Url("/silent"));
        await server.FirstRequest.WaitAsync(_bound);

        Task drained = client.WhenStartedEnd(TimeSpan.FromSeconds(2));
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.False(drained.IsCompleted);
        // The clock now stands at exactly the limit, 1 + 1 = 2 seconds, and that is enough.
        time.Advance(TimeSpan.FromSeconds(1));
        await drained.WaitAsync(_bound);

        // Reaching the limit ends the wait only; the request is still running.
        Assert.False(silent.IsDone);
    }

    [Fact]
    public async Task Sent_in_order_requests_arrive_in_the_order_started()
    {
        var firstAnswer = new TaskCompletionSource();
        await using var server = new LoopbackServer(async exchange =>
        {
            // Only the first request is held. The others would be answered at once, so one sent
            // too early would show in the server's targets.
            if (exchange.Target == "/first")
            {
                await firstAnswer.Task.WaitAsync(exchange.Stopping);
            }

            await exchange.RespondAsync(200, "ok"u8.ToArray());
        });
        using var client = new WebClient { SendInOrder = true };
        WebRequest first = client.Get(server.Url("/first"));
        WebRequest second = client.Get(server.Url("/second"));
        WebRequest third = client.Get(server.Url("/third"));
        await server.FirstRequest.WaitAsync(_bound);

        // The others wait for the first; they are sent once it has its answer.
        Assert.Equal(["/first"], server.Targets);
        firstAnswer.SetResult();
        await Task.WhenAll(first.Completion, second.Completion, third.Completion).WaitAsync(_bound);

        Assert.Equal(["/first", "/second", "/third"], server.Targets);
        Assert.True(first.Succeeded && second.Succeeded && third.Succeeded);
    }

    [Fact]
    public async Task A_request_waiting_its_turn_spends_none_of_its_time_out()
    {
        // FirstRequest tells of one arrival only; the semaphore counts them, as this test must
        // also wait for the second.
        var arrived = new SemaphoreSlim(0);
        await using var server = new LoopbackServer(exchange =>
        {
            arrived.Release();
            return exchange.StayMuteAsync();
        });
        var time = new ManualTimeProvider();
        using var client = new WebClient(null, time) { Timeout = TimeSpan.FromSeconds(5), SendInOrder = true };
        WebRequest first = client.Get(server.Url("/first"));
        WebRequest second = client.Get(server.Url("/second"));
        Assert.True(await arrived.WaitAsync(_bound));

        // Six seconds pass the first request's five and free the turn. The second was started
        // before this step, so it would have expired too if its time ran from Get.
        time.Advance(TimeSpan.FromSeconds(6));
        await first.Completion.WaitAsync(_bound);
        Assert.Equal(WebRequestResult.TimedOut, first.Result);

        // The second is sent now, with its whole time-out before it.
        Assert.True(await arrived.WaitAsync(_bound));
        Assert.False(second.IsDone);
        // The second was sent at 6 s and so expires at 11 s: at 10 s it is still running, at 12 s
        // it has timed out.
        time.Advance(TimeSpan.FromSeconds(4));
        Assert.False(second.IsDone);
        time.Advance(TimeSpan.FromSeconds(2));
        await second.Completion.WaitAsync(_bound);
        Assert.Equal(WebRequestResult.TimedOut, second.Result);
        Assert.Equal(["/first", "/second"], server.Targets);
    }

    // Reports in order behind one the server holds; requests not in order (whatever the client's default) go at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_request_not_in_order_never_waits_behind_those_in_order(bool sendInOrder)
    {
        // Continuations run asynchronously so that SetResult does not run the held handlers inside
        // the test's own call.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = new LoopbackServer(async exchange =>
        {
            if (exchange.Target.StartsWith("/report", StringComparison.Ordinal))
            {
                await release.Task.WaitAsync(exchange.Stopping);
            }

            await exchange.RespondAsync(200, "ok"u8.ToArray());
        });
        using var client = new WebClient { SendInOrder = sendInOrder };
        WebRequest first = client.Get(server.Url("/report1"), inOrder: true);
        WebRequest second = client.Get(server.Url("/report2"), inOrder: true);
        WebRequest ad = client.Get(server.Url("/ad"), inOrder: false);
        WebRequest third = client.Get(server.Url("/report3"), inOrder: true);

        await ad.Completion.WaitAsync(_bound);
        Assert.True(ad.Succeeded);
        Assert.False(first.IsDone || second.IsDone || third.IsDone);
        using (var limit = new CancellationTokenSource(_bound))
        {
            // The ad and the first report travel independently, so the ad may be finished before
            // the server has listed the report. The delay's token ends the polling with an
            // exception if it never arrives.
            while (server.Targets.Count < 2)
            {
                await Task.Delay(5, limit.Token);
            }
        }

        // Sorted, since either may arrive first. The list also shows that the second and third
        // reports have not been sent.
        Assert.Equal(["/ad", "/report1"], server.Targets.Order());

        release.SetResult();
        await Task.WhenAll(first.Completion, second.Completion, third.Completion).WaitAsync(_bound);
        Assert.Equal(["/report1", "/report2", "/report3"], server.Targets.Where(t => t.StartsWith("/report", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_nothing_running_it_is_already_complete()
    {
        using var client = new WebClient(null, new ManualTimeProvider());
        // An invalid address ends the request before Get returns, so nothing is left for the drain
        // to wait for.
        WebRequest invalid = client.Get("not an address");

        Assert.True(invalid.IsDone);
        Assert.True(client.WhenStartedEnd(TimeSpan.FromSeconds(1)).IsCompleted);
    }
}
