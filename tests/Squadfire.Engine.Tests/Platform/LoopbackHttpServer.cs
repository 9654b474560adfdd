using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Squadfire.Engine.Tests.Platform;

/// <summary>
/// A one-purpose HTTP server on 127.0.0.1 with an ephemeral port: every request gets the same canned
/// response bytes (or none, to test timeouts). Stops on dispose.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer(byte[]? response)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(() => ServeAsync(response));
    }

    public int Port { get; }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public static byte[] Response(int status, string reason, byte[] body, bool sendLength = true, long? claimedLength = null)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n");
        if (sendLength)
            head.Append($"Content-Length: {claimedLength ?? body.Length}\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    private async Task ServeAsync(byte[]? response)
    {
        var open = new List<TcpClient>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                open.Add(client);
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadHeadAsync(stream, _stop.Token);
                        if (response is null)
                            return;
                        await stream.WriteAsync(response, _stop.Token);
                        client.Client.Shutdown(SocketShutdown.Send);
                    }
                    catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                    {
                        // The client gave up first (size limit, timeout); nothing to do.
                    }
                });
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

    private static async Task ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (seen.Count < 64 * 1024)
        {
            int n = await stream.ReadAsync(buffer, cancel);
            if (n == 0)
                return;
            seen.AddRange(buffer.AsSpan(0, n));
            if (Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n"))
                return;
        }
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
