using System.Net.Http.Headers;

namespace Squadfire.Engine;

/// <summary>
/// Loads file:// and http(s) addresses off the main thread, with a size limit and a timeout.
/// Never throws to the caller: every failure ends up in <see cref="WebRequest.Error"/> and the log.
/// </summary>
public sealed class WebLoader : IDisposable
{
    /// <summary>The default size limit of <see cref="Get"/>: 16 MiB.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    private readonly Logger _log;
    private readonly Lazy<HttpClient> _client;

    /// <summary>Creates a loader that logs failures to <paramref name="log"/>.</summary>
    public WebLoader(Logger log) : this(log, null)
    {
    }

    internal WebLoader(Logger log, HttpMessageHandler? handler)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _client = new Lazy<HttpClient>(() =>
        {
            var client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
            {
                // Each request gets its own deadline from TimeoutSeconds, which may change after the first request.
                Timeout = Timeout.InfiniteTimeSpan,
            };
            client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Squadfire", "1.0"));
            return client;
        });
    }

    /// <summary>Seconds an http(s) request may take from start to last byte; default 10.</summary>
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// When true (headless runs), every request is answered at the start of the frame after the one it was made in,
    /// however long the disk or the network took: the main thread waits for it there (at most the request's timeout,
    /// 30 s for files). A run then sees its pictures arrive on the same frame every time.
    /// </summary>
    public bool AnswerOnNextFrame { get; set; }

    private readonly object _heldGate = new();
    private List<(WebRequest Request, TimeSpan Patience)> _held = new();
    private List<(WebRequest Request, TimeSpan Patience)> _releasing = new();

    private static readonly TimeSpan FilePatience = TimeSpan.FromSeconds(30);

    /// <summary>Start of each frame: answers the held requests made before it, in the order they were made.</summary>
    internal void AnswerHeld()
    {
        lock (_heldGate)
        {
            if (_held.Count == 0)
                return;
            (_held, _releasing) = (_releasing, _held);
        }
        foreach (var (request, patience) in _releasing)
            request.Release(patience);
        _releasing.Clear();
    }

    /// <summary>The file:// address of a local path.</summary>
    public static string FileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    /// <summary>Starts loading <paramref name="url"/> (file://, http:// or https://); bodies over <paramref name="maxBytes"/> fail. Other schemes fail at once.</summary>
    public WebRequest Get(string url, long maxBytes = DefaultMaxBytes)
    {
        bool held = AnswerOnNextFrame;
        var request = new WebRequest(url ?? "") { Held = held };
        if (held)
        {
            var patience = url != null && url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? FilePatience : TimeSpan.FromSeconds(Math.Max(0.001, TimeoutSeconds) + 5);
            lock (_heldGate) _held.Add((request, patience));
        }
        try
        {
            if (maxBytes <= 0)
                return Fail(request, $"the size limit must be positive, not {maxBytes}", 0);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
                return Fail(request, "not an absolute address", 0);
            if (uri.IsFile)
            {
                if (uri.IsUnc || !(uri.Host.Length == 0 || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)))
                    return Fail(request, $"file addresses on another host ({uri.Host}) are not loaded", 0);
                _ = Task.Run(() => LoadFile(request, uri.LocalPath, maxBytes));
            }
            else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                double seconds = TimeoutSeconds;
                _ = Task.Run(() => LoadHttpAsync(request, uri, maxBytes, seconds));
            }
            else
            {
                return Fail(request, $"the scheme \"{uri.Scheme}\" is not supported (only file, http and https)", 0);
            }
        }
        catch (Exception e)
        {
            Fail(request, e.Message, 0);
        }
        return request;
    }

    /// <summary>Closes the HTTP connections.</summary>
    public void Dispose()
    {
        if (_client.IsValueCreated)
            _client.Value.Dispose();
    }

    private void LoadFile(WebRequest request, string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Fail(request, $"{path} is a folder, not a file", 0);
                return;
            }
            if (!File.Exists(path))
            {
                Fail(request, $"file not found: {path}", 0);
                return;
            }
            // Pipes and devices report no length: a pipe would hold this thread until something writes to it, a device
            // may never end. An empty file has nothing to give either.
            var info = new FileInfo(path);
            if (info.LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: true } target)
                info = new FileInfo(target.FullName);
            if (info.Length == 0)
            {
                Fail(request, $"{path} holds no data (an empty file, a device or a pipe)", 0);
                return;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 81920, useAsync: false);
            long length = stream.Length;
            if (length > maxBytes)
            {
                Fail(request, $"{path} is {length} bytes, over the limit of {maxBytes}", 0);
                return;
            }
            request.ReportLength(length);
            byte[]? body = ReadLimited(request, stream, maxBytes, CancellationToken.None).GetAwaiter().GetResult();
            if (body is null)
                Fail(request, $"{path} is over the limit of {maxBytes} bytes", 0);
            else
                request.Finish(body, null, 0);
        }
        catch (Exception e)
        {
            Fail(request, $"cannot read {path}: {e.Message}", 0);
        }
    }

    private async Task LoadHttpAsync(WebRequest request, Uri uri, long maxBytes, double timeoutSeconds)
    {
        long status = 0;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.001, timeoutSeconds)));
        try
        {
            using var response = await _client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
            {
                Fail(request, $"the response is {length} bytes, over the limit of {maxBytes}", status);
                return;
            }
            request.ReportLength(length);
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            byte[]? body = await ReadLimited(request, stream, maxBytes, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                Fail(request, $"the response is over the limit of {maxBytes} bytes", status);
                return;
            }
            if (response.IsSuccessStatusCode)
            {
                request.Finish(body, null, status);
            }
            else
            {
                string error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
                _log.Warning($"Web request {uri} failed: {error}");
                request.Finish(body, error, status);
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Fail(request, $"timed out after {timeoutSeconds:0.###} s", status);
        }
        catch (Exception e)
        {
            Fail(request, e.GetBaseException().Message, status);
        }
    }

    /// <summary>Reads the whole stream, or returns null as soon as it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadLimited(WebRequest request, Stream stream, long maxBytes, CancellationToken cancel)
    {
        var body = new MemoryStream();
        var buffer = new byte[81920];
        long total = 0;
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0)
                return body.ToArray();
            total += n;
            if (total > maxBytes)
                return null;
            body.Write(buffer, 0, n);
            request.ReportReceived(total);
        }
    }

    private WebRequest Fail(WebRequest request, string error, long status)
    {
        _log.Warning($"Web request {request.Url} failed: {error}");
        request.Finish(null, error, status);
        return request;
    }
}
