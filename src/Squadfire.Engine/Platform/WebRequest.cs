using System.Text;

namespace Squadfire.Engine;

/// <summary>
/// One download started by <see cref="WebLoader.Get"/>. Runs off the main thread; the main thread polls
/// <see cref="IsDone"/> (or a routine yields it) and then reads the result. Results read as null until done.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    private volatile bool _done;
    private long _received;
    private long _expected = -1;
    private byte[]? _data;
    private string? _error;
    private long _responseCode;
    private string? _text;

    internal WebRequest(string url) => Url = url;

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>True once the download finished, failed or was refused.</summary>
    public override bool IsDone => _done;

    /// <summary>Bytes received over the announced length (0 when unknown), 1 when done.</summary>
    public override float Progress
    {
        get
        {
            if (_done)
                return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(0.99f, (float)Interlocked.Read(ref _received) / expected) : 0f;
        }
    }

    /// <summary>The body once done, also for an HTTP error status; null on other failures.</summary>
    public byte[]? Data => _done ? _data : null;

    /// <summary>The body decoded as UTF-8 (a byte order mark is dropped); null when there is no body.</summary>
    public string? Text
    {
        get
        {
            if (!_done || _data is null)
                return null;
            return _text ??= new UTF8Encoding(false).GetString(_data.AsSpan().StartsWith("\uFEFF"u8) ? _data.AsSpan(3) : _data);
        }
    }

    /// <summary>What went wrong, or null on success (an HTTP status other than 2xx counts as an error).</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code; 0 for file:// addresses and when no response arrived.</summary>
    public long ResponseCode => _done ? _responseCode : 0;

    /// <summary>Completes when the request is done; lets tests wait without polling.</summary>
    internal Task Completion => _completion.Task;

    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _gate = new();
    private bool _hasResult;

    /// <summary>Completes when the result has arrived, even while it is held back; lets tests wait without polling.</summary>
    internal Task Loaded => _loaded.Task;

    /// <summary>Held requests keep their result back until <see cref="Release"/> (answers on a fixed frame).</summary>
    internal bool Held { get; init; }

    internal void ReportLength(long? expected) => Interlocked.Exchange(ref _expected, expected ?? -1);

    internal void ReportReceived(long received) => Interlocked.Exchange(ref _received, received);

    internal void Finish(byte[]? data, string? error, long responseCode)
    {
        lock (_gate)
        {
            if (_hasResult)
                return;
            _data = data;
            _error = error;
            _responseCode = responseCode;
            _hasResult = true;
        }
        _loaded.TrySetResult();
        if (!Held)
            Publish();
    }

    /// <summary>Waits up to <paramref name="patience"/> for the result of a held request, then makes it visible (a timeout is an error).</summary>
    internal void Release(TimeSpan patience)
    {
        if (!_loaded.Task.Wait(patience))
            Finish(null, $"no answer within {patience.TotalSeconds:0.#} s", 0);
        Publish();
    }

    private void Publish()
    {
        // The volatile write publishes the fields set under the lock to the thread that sees IsDone.
        _done = true;
        _completion.TrySetResult();
    }
}
