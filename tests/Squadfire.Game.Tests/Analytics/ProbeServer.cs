using System.Text;
using Squadfire.Engine.Tests.Platform;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>
/// A connectivity probe's far end on 127.0.0.1: answers every request with <see cref="Status"/>, or holds the answer
/// back until <see cref="Release"/> when made holding. Counts the requests it got. Stops on dispose.
/// </summary>
internal sealed class ProbeServer : IDisposable
{
    private static readonly byte[] Body = Encoding.ASCII.GetBytes("<html>probe</html>");

    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackHttpServer _server;

    public ProbeServer(int status = 200, bool holding = false)
    {
        Status = status;
        if (!holding) _release.SetResult();
        _server = new LoopbackHttpServer(AnswerAsync);
    }

    public int Port => _server.Port;

    public string Url => _server.Url("/probe");

    /// <summary>The status code of every answer; may change while running.</summary>
    public volatile int Status;

    public int Requests => _server.Requests;

    /// <summary>Lets the held requests (and all later ones) be answered.</summary>
    public void Release() => _release.TrySetResult();

    /// <summary>An address on which nothing listens: a closed port on the loopback interface.</summary>
    public static string ClosedUrl() => LoopbackHttpServer.ClosedUrl("/probe");

    private async Task<byte[]?> AnswerAsync(CancellationToken stop)
    {
        await _release.Task.WaitAsync(stop);
        return LoopbackHttpServer.Response(Status, "Probe", Body, contentType: "text/html");
    }

    public void Dispose() => _server.Dispose();
}
