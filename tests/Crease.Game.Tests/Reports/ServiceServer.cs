using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Crease.Game.Tests.Reports;

/// <summary>
/// A stand-in for the game service on 127.0.0.1 and a free port: every request's target is recorded exactly as
/// received, and a script chooses each answer (a status and a body, a body of any size, or silence until the
/// test ends). Tests await what the server received instead of waiting for time to pass.
/// </summary>
internal sealed class ServiceServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Answer> _script;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly ConcurrentBag<Task> _connections = [];
    private readonly SemaphoreSlim _received = new(0);
    private readonly Task _acceptLoop;

    public ServiceServer(Func<string, Answer>? script = null)
    {
        _script = script ?? (_ => Answer.Ok("{\"ok\":true}"));
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>The configuration's endpoint for this server: "http://127.0.0.1:PORT/v".</summary>
    public string Endpoint => $"http://127.0.0.1:{Port}/v";

    /// <summary>The request targets received, in arrival order ("/v2/analytics/session-start?&amp;game_key=...").</summary>
    public IReadOnlyList<string> Targets => [.. _targets];

    /// <summary>Completes once <paramref name="count"/> more requests have arrived (bounded: fails the test after 10 s).</summary>
    public async Task Receive(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            if (!await _received.WaitAsync(TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException($"The server got {_targets.Count} requests; {count - i} more were expected: {string.Join(", ", _targets)}");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        _listener.Stop();
        await _acceptLoop;
        await Task.WhenAll(_connections);
        _stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _connections.Add(ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string target = await ReadHeadAsync(stream, _stopping.Token);
                _targets.Enqueue(target);
                _received.Release();
                Answer answer = _script(target);
                if (answer.Mute)
                {
                    await Task.Delay(Timeout.Infinite, _stopping.Token);
                    return;
                }

                byte[] body = answer.Body;
                string head = $"HTTP/1.1 {answer.Status} Status\r\nContent-Type: {answer.ContentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stopping.Token);
                await stream.WriteAsync(body, _stopping.Token);
                await stream.FlushAsync(_stopping.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (time-out, body cap) or the test ended.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("The client closed before sending a whole request head");
            }

            head.Add(one[0]);
        }

        return Encoding.ASCII.GetString([.. head]).Split("\r\n")[0].Split(' ')[1];
    }

    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/json; charset=utf-8", bool Mute = false)
    {
        public static Answer Ok(string body) => new(200, Encoding.UTF8.GetBytes(body));

        public static Answer Error(int status, string body) => new(status, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");

        public static Answer Silence() => new(200, [], Mute: true);
    }
}
