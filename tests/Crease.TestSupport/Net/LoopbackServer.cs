using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Crease.TestSupport.Net;

/// <summary>
/// A raw HTTP server on 127.0.0.1 and a free port, scripted per test: each connection's request head is
/// read, then the handler writes whatever bytes the case needs (a normal answer, nothing at all, a body
/// that never ends). Every request target is recorded exactly as received.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Exchange, Task> _handler;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly ConcurrentBag<Task> _connections = [];
    private readonly TaskCompletionSource<string> _firstRequest = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _acceptLoop;

    public LoopbackServer(Func<Exchange, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    public string Url(string target = "/") => $"http://127.0.0.1:{Port}{target}";

    public IReadOnlyList<string> Targets => [.. _targets];

    /// <summary>Completes with the first request's target once its head has been read.</summary>
    public Task<string> FirstRequest => _firstRequest.Task;

    /// <summary>A server that answers every request with one status and body.</summary>
    public static LoopbackServer Answering(int status, string body, string contentType = "text/plain; charset=utf-8") =>
        new(exchange => exchange.RespondAsync(status, Encoding.UTF8.GetBytes(body), contentType));

    /// <summary>A port that refuses connections: bound for a moment to pick it, then released.</summary>
    public static int RefusingPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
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
                _firstRequest.TrySetResult(target);
                await _handler(new Exchange(target, stream, _stopping.Token));
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the test ended: both are normal ends of a scripted exchange.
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

        string requestLine = Encoding.ASCII.GetString([.. head]).Split("\r\n")[0];
        return requestLine.Split(' ')[1];
    }

    public sealed class Exchange(string target, NetworkStream stream, CancellationToken stopping)
    {
        public string Target { get; } = target;

        public NetworkStream Stream { get; } = stream;

        /// <summary>Cancelled when the server is disposed at the end of the test.</summary>
        public CancellationToken Stopping { get; } = stopping;

        public Task RespondAsync(int status, byte[] body, string contentType = "text/plain; charset=utf-8") =>
            WriteAsync($"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", body);

        public async Task WriteAsync(string head, byte[]? body = null)
        {
            await Stream.WriteAsync(Encoding.ASCII.GetBytes(head), Stopping);
            if (body is not null)
            {
                await Stream.WriteAsync(body, Stopping);
            }

            await Stream.FlushAsync(Stopping);
        }

        /// <summary>Holds the connection open, sending nothing more, until the test ends.</summary>
        public Task StayMuteAsync() => Task.Delay(Timeout.Infinite, Stopping);

        private static string Reason(int status) => status switch
        {
            200 => "OK",
            404 => "Not Found",
            500 => "Internal Server Error",
            _ => "Status",
        };
    }
}
