namespace Squadfire.Engine;

/// <summary>
/// Hands work from other threads (advert and analytics callbacks, picture loads) to the main thread. Posted work
/// runs at the start of the next frame, after input and before the fixed steps, in the order it was posted.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object _gate = new();
    private readonly Logger _log;
    private List<Action> _posted = new();
    private List<Action> _running = new();

    internal MainThreadDispatcher(Logger log) => _log = log;

    /// <summary>Queues <paramref name="work"/> for the start of the next frame; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _posted.Add(work);
    }

    /// <summary>Work posted and not run yet.</summary>
    public int Pending
    {
        get { lock (_gate) return _posted.Count; }
    }

    /// <summary>
    /// Runs what was posted before this call; work posted while it runs waits for the next frame, so a callback
    /// that posts itself again cannot hold a frame forever. A failing item is logged and the rest still run.
    /// </summary>
    internal void RunPosted(bool rethrow)
    {
        lock (_gate)
        {
            if (_posted.Count == 0) return;
            (_posted, _running) = (_running, _posted);
        }
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                try
                {
                    _running[i]();
                }
                catch (Exception ex) when (!rethrow)
                {
                    _log.Error($"Work posted to the main thread failed: {ex}");
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}
