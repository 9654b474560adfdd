using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Squadfire.Engine.Tests.Platform;

/// <summary>
/// A one-purpose HTTP server on 127.0.0.1 with an ephemeral port: every request, once its head is read, gets the bytes
/// its answer gives (or none, to test timeouts). Counts the requests it read. Stops on dispose. The game's tests link
/// this file too.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<CancellationToken, Task<byte[]?>> _answer;
    private readonly Task _loop;
    private int _requests;

    /// <summary>Every request gets <paramref name="response"/>; null answers nothing and leaves the connection open.</summary>
    public LoopbackHttpServer(byte[]? response) : this(_ => Task.FromResult(response))
    {
    }

    /// <summary>Every request gets what <paramref name="answer"/> gives when it completes (it may wait, until the server stops).</summary>
    public LoopbackHttpServer(Func<CancellationToken, Task<byte[]?>> answer)
    {
        _answer = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public static byte[] Response(int status, string reason, byte[] body, bool sendLength = true, long? claimedLength = null,
        string contentType = "application/octet-stream")
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (sendLength)
            head.Append($"Content-Length: {claimedLength ?? body.Length}\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    /// <summary>An address on which nothing listens: a closed port on the loopback interface.</summary>
    public static string ClosedUrl(string path = "/")
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    private async Task ServeAsync()
    {
        var open = new List<TcpClient>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                open.Add(client);
                _ = Task.Run(() => AnswerAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
        finally
        {
            foreach (var c in open)
                c.Dispose();
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            if (!await ReadHeadAsync(stream, _stop.Token))
                return;
            Interlocked.Increment(ref _requests);
            var response = await _answer(_stop.Token);
            if (response is null)
                return;
            await stream.WriteAsync(response, _stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up first (size limit, timeout), or the server is stopping; nothing to do.
        }
    }

    // False when the client closed before the head ended; a head past 64 KiB is answered as it stands.
    private static async Task<bool> ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (seen.Count < 64 * 1024)
        {
            int n = await stream.ReadAsync(buffer, cancel);
            if (n == 0)
                return false;
            seen.AddRange(buffer.AsSpan(0, n));
            if (Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n"))
                return true;
        }
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Already reported by the test that used it.
        }
        _stop.Dispose();
    }
}
