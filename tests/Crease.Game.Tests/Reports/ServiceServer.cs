using System.Text;

namespace Crease.Game.Tests.Reports;

/// <summary>
/// A stand-in for the game service on the engine tests' loopback server: every request's target is recorded
/// exactly as received, and a script chooses each answer (a status and a body, a body of any size, or silence
/// until the test ends). Tests await what the server received instead of waiting for time to pass.
/// </summary>
internal sealed class ServiceServer : IAsyncDisposable
{
    private readonly SemaphoreSlim _received = new(0);
    private readonly LoopbackServer _server;

    public ServiceServer(Func<string, Answer>? script = null)
    {
        Func<string, Answer> answers = script ?? (_ => Answer.Ok("{\"ok\":true}"));
        _server = new LoopbackServer(exchange =>
        {
            _received.Release();
            Answer answer = answers(exchange.Target);
            return answer.Mute ? exchange.StayMuteAsync() : exchange.RespondAsync(answer.Status, answer.Body, answer.ContentType);
        });
    }

    public int Port => _server.Port;

    /// <summary>The configuration's endpoint for this server: "http://127.0.0.1:PORT/v".</summary>
    public string Endpoint => $"http://127.0.0.1:{Port}/v";

    /// <summary>The request targets received, in arrival order ("/v2/analytics/session-start?&amp;game_key=...").</summary>
    public IReadOnlyList<string> Targets => _server.Targets;

    /// <summary>Completes once <paramref name="count"/> more requests have arrived (bounded: fails the test after 10 s).</summary>
    public async Task Receive(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            if (!await _received.WaitAsync(TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException($"The server got {Targets.Count} requests; {count - i} more were expected: {string.Join(", ", Targets)}");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _received.Dispose();
    }

    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/json; charset=utf-8", bool Mute = false)
    {
        public static Answer Ok(string body) => new(200, Encoding.UTF8.GetBytes(body));

        public static Answer Error(int status, string body) => new(status, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");

        public static Answer Silence() => new(200, [], Mute: true);
    }
}
