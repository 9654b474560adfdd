using System.Text;
using Squadfire.Engine.Tests.Storage;

namespace Squadfire.Engine.Tests.Platform;

public sealed class WebLoaderTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly Logger _log = new() { Echo = false };
    private readonly WebLoader _loader;

    public WebLoaderTests()
    {
        // No proxy: these requests must only ever reach the loopback server.
        _loader = new WebLoader(_log, new SocketsHttpHandler { UseProxy = false });
    }

    public void Dispose()
    {
        _loader.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    private static async Task<WebRequest> Done(WebRequest request)
    {
        await request.Completion.WaitAsync(Patience);
        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        return request;
    }

    [Fact]
    public async Task A_file_url_loads_the_file()
    {
        string path = _folder.File("splash image.bin");
        byte[] content = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("héllo")];
        File.WriteAllBytes(path, content);

        var request = await Done(_loader.Get(WebLoader.FileUrl(path)));

        Assert.Null(request.Error);
        Assert.Equal(content, request.Data);
        Assert.Equal("héllo", request.Text);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task A_missing_file_is_an_error()
    {
        var request = await Done(_loader.Get(WebLoader.FileUrl(_folder.File("missing.png"))));
        Assert.Contains("not found", request.Error);
        Assert.Null(request.Data);
        Assert.Null(request.Text);
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("missing.png"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("empty")]
    public async Task A_pipe_a_device_or_an_empty_file_is_an_error_without_waiting_on_it(string kind)
    {
        string path = _folder.File("picture.jpg");
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
            mkfifo.WaitForExit();
        }
        else if (kind == "device") File.CreateSymbolicLink(path, "/dev/zero");
        else File.WriteAllBytes(path, []);

        var request = await Done(_loader.Get(WebLoader.FileUrl(path)));

        Assert.Contains("holds no data", request.Error);
        Assert.Null(request.Data);
    }

    [Fact]
    public async Task A_file_over_the_limit_is_an_error()
    {
        string path = _folder.File("big.bin");
        File.WriteAllBytes(path, new byte[1001]);
        var request = await Done(_loader.Get(WebLoader.FileUrl(path), maxBytes: 1000));
        Assert.Contains("limit", request.Error);
        Assert.Null(request.Data);

        var exact = await Done(_loader.Get(WebLoader.FileUrl(path), maxBytes: 1001));
        Assert.Null(exact.Error);
        Assert.Equal(1001, exact.Data!.Length);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/plain,hi")]
    [InlineData("relative/path.png")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("file://otherhost/share/x.png")]
    public void Any_other_address_fails_at_once(string? url)
    {
        var request = _loader.Get(url!);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Null(request.Data);
    }

    [Fact]
    public void A_size_limit_that_is_not_positive_fails_at_once()
    {
        var request = _loader.Get(WebLoader.FileUrl(_folder.File("x")), maxBytes: 0);
        Assert.True(request.IsDone);
        Assert.Contains("limit", request.Error);
    }

    [Fact]
    public async Task Http_loads_the_body_and_status()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Response(200, "OK", Encoding.UTF8.GetBytes("pong")));
        var request = await Done(_loader.Get(server.Url("/ping")));
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("pong", request.Text);
    }

    [Fact]
    public async Task Http_error_status_is_an_error_that_keeps_the_body()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Response(404, "Not Found", Encoding.UTF8.GetBytes("nope")));
        var request = await Done(_loader.Get(server.Url()));
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
        Assert.Equal("nope", request.Text);
    }

    [Fact]
    public async Task Http_over_the_limit_by_content_length_is_an_error()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Response(200, "OK", new byte[10], claimedLength: 5000));
        var request = await Done(_loader.Get(server.Url(), maxBytes: 4096));
        Assert.Contains("limit", request.Error);
        Assert.Null(request.Data);
    }

    [Fact]
    public async Task Http_over_the_limit_while_reading_is_an_error()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Response(200, "OK", new byte[300_000], sendLength: false));
        var request = await Done(_loader.Get(server.Url(), maxBytes: 100_000));
        Assert.Contains("limit", request.Error);
        Assert.Null(request.Data);
    }

    [Fact]
    public async Task Http_that_never_answers_times_out()
    {
        using var server = new LoopbackHttpServer(response: null);
        // Long enough for the request to reach the server on a busy machine; the wait for the outcome is bounded apart.
        _loader.TimeoutSeconds = 1.5;
        var request = await Done(_loader.Get(server.Url()));
        Assert.Contains("timed out after 1.5 s", request.Error);
    }

    [Fact]
    public async Task A_routine_can_wait_on_a_request_as_an_async_operation()
    {
        string path = _folder.File("a.txt");
        File.WriteAllText(path, "x");
        AsyncOperation op = _loader.Get(WebLoader.FileUrl(path));
        await ((WebRequest)op).Completion.WaitAsync(Patience);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
    }
}
