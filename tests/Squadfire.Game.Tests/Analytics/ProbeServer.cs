using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>
/// A connectivity probe's far end on 127.0.0.1: answers every request with <see cref="Status"/>, or holds the answer
/// back while <see cref="Holding"/> is set. Counts the requests it got. Stops on dispose.
/// </summary>
internal sealed class ProbeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;
    private int _requests;

    public ProbeServer(int status = 200, bool holding = false)
    {
        Status = status;
        if (!holding) _release.SetResult();
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/probe";

    /// <summary>The status code of every answer; may change while running.</summary>
    public volatile int Status;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Lets the held requests (and all later ones) be answered.</summary>
    public void Release() => _release.TrySetResult();

    /// <summary>An address on which nothing listens: a closed port on the loopback interface.</summary>
    public static string ClosedUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/probe";
    }

    private async Task ServeAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => AnswerAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = new StringBuilder();
                var buffer = new byte[1024];
                while (!seen.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                await _release.Task.WaitAsync(_stop.Token);
                byte[] body = Encoding.ASCII.GetBytes("<html>probe</html>");
                string head = $"HTTP/1.1 {Status} Probe\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head).Concat(body).ToArray(), _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up, or the server is stopping.
            }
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
            // Reported by the test that used it.
        }
        _stop.Dispose();
    }
}
