using System.Collections.Concurrent;
using Squadfire.Engine;

namespace Squadfire.Kits.AdsSdk;

/// <summary>
/// The network's own thread: every advert event is raised here, one after another in the order it was queued,
/// on a thread-pool thread and never on the game's main thread (as a real SDK's callbacks arrive).
/// No thread is held while nothing is queued.
/// </summary>
internal sealed class AdWorker
{
    [ThreadStatic] private static AdNetwork? _running;

    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly AdNetwork _network;
    private readonly Logger _log;
    private readonly object _gate = new();
    private long _queued;
    private long _done;
    private bool _draining;

    public AdWorker(AdNetwork network, Logger log)
    {
        _network = network;
        _log = log;
    }

    /// <summary>The network whose worker is running the current thread's code, or null off the workers.</summary>
    public static AdNetwork? Running => _running;

    /// <summary>True on a thread that is running this worker's events.</summary>
    public bool IsWorkerThread => ReferenceEquals(_running, _network);

    /// <summary>Queues an event; any thread.</summary>
    public void Raise(Action raise)
    {
        _queue.Enqueue(raise);
        lock (_gate)
        {
            _queued++;
            if (_draining) return;
            _draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        _running = _network;
        try
        {
            while (true)
            {
                while (_queue.TryDequeue(out var raise))
                {
                    try
                    {
                        raise();
                    }
                    catch (Exception e)
                    {
                        _log.Error($"An advert event handler failed: {e}");
                    }
                    lock (_gate)
                    {
                        _done++;
                        Monitor.PulseAll(_gate);
                    }
                }
                lock (_gate)
                {
                    // Something queued between the last dequeue and here is drained by this pass, not lost.
                    if (_queue.IsEmpty)
                    {
                        _draining = false;
                        return;
                    }
                }
            }
        }
        finally
        {
            _running = null;
        }
    }

    /// <summary>Blocks until every event queued before the call has been raised; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsWorkerThread) throw new InvalidOperationException("the advert worker cannot wait for itself");
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _queued;
            while (_done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }
}
