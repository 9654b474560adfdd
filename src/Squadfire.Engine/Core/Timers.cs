using System.Reflection;

namespace Squadfire.Engine;

internal sealed class Timer
{
    public required Behaviour Owner;
    public required string MethodName;
    public required Action Callback;
    public double Due;
    public double Start;
    public float Repeat;
    public bool Cancelled;
    public long Pass;
}

/// <summary>
/// Timers that call a method by name in scaled game time. The rule for delays: a positive delay is scaled time that
/// must pass, so it stands still while the time scale is 0; a delay of 0 (or less) means "at the next timer pass",
/// whatever the time scale: this frame's when asked before the pass (in Update), else the next frame's. A timer made
/// during the timer pass never fires in that same pass. Timers due at the same moment fire in the order they were
/// made, and one due on a frame's time fires in that frame.
/// </summary>
internal sealed class TimerScheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly object Gate = new();

    private readonly GameEngine _engine;
    private readonly PriorityQueue<Timer, (double, long)> _queue = new();
    private readonly List<(double Due, long Seq, EngineObject Target)> _delayedDestroys = new();
    private readonly List<Timer> _madeInPass = new();
    private long _seq;
    private long _pass;
    private bool _running;

    public TimerScheduler(GameEngine engine) => _engine = engine;

    /// <summary>
    /// How much earlier than its exact time a timer or wait may count as due. Frame times and delays arrive as floats
    /// and are summed in double, so "0.3 s after" can land a few nanoseconds past the frame that reaches 0.3 s; without
    /// this it would fire a whole frame late. One part in a million of the time waited, and at least a microsecond.
    /// </summary>
    internal static double Slack(double waited) => 1e-6 + Math.Max(0, waited) * 1e-6;

    private int _pending;

    /// <summary>Timers waiting to fire (cancelled ones no longer count, though they leave the queue only when due).</summary>
    public int Pending => _pending;

    public void Add(Behaviour owner, string methodName, float seconds, float repeat)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"the delay before '{methodName}' must be a number of seconds");
        var method = Resolve(owner.GetType(), methodName);
        double now = _engine.Time.ScaledTimePrecise;
        var timer = new Timer
        {
            Owner = owner,
            MethodName = methodName,
            Callback = method.CreateDelegate<Action>(owner),
            Start = now,
            Due = now + Math.Max(0f, seconds),
            Repeat = repeat,
            Pass = _running ? _pass : -1,
        };
        (owner.Timers ??= new List<Timer>()).Add(timer);
        _queue.Enqueue(timer, (timer.Due, _seq++));
        _pending++;
    }

    private static MethodInfo Resolve(Type type, string name)
    {
        MethodInfo? m;
        lock (Gate)
        {
            if (!Methods.TryGetValue((type, name), out m))
            {
                m = BehaviourHooks.FindMethod(type, name, typeof(void));
                if (m != null && m.ReturnType != typeof(void)) m = null;
                Methods[(type, name)] = m;
            }
        }
        return m ?? throw new MissingMethodException($"Cannot invoke '{name}': {type.FullName} has no parameterless method of that name");
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        if (owner.Timers == null) return;
        for (int i = owner.Timers.Count - 1; i >= 0; i--)
        {
            var t = owner.Timers[i];
            if (methodName != null && t.MethodName != methodName) continue;
            t.Cancelled = true;
            owner.Timers.RemoveAt(i);
            _pending--;
        }
    }

    public void AddDelayedDestroy(EngineObject target, float seconds) =>
        _delayedDestroys.Add((_engine.Time.ScaledTimePrecise + seconds - Slack(seconds), _seq++, target));

    /// <summary>Runs every timer whose time has come, in due order; a repeating timer catches up on a long frame.</summary>
    public void Run()
    {
        double now = _engine.Time.ScaledTimePrecise;
        _pass++;
        _running = true;
        try
        {
            RunDue(now);
        }
        finally
        {
            _running = false;
            // Timers made during the pass go back for the next one, in the order they were made.
            foreach (var t in _madeInPass)
                if (!t.Cancelled) _queue.Enqueue(t, (t.Due, _seq++));
            _madeInPass.Clear();
        }
        RunDelayedDestroys(now);
    }

    private void RunDue(double now)
    {
        while (_queue.TryPeek(out var t, out var key) && key.Item1 <= now + Slack(key.Item1 - t.Start))
        {
            _queue.Dequeue();
            if (t.Cancelled) continue;
            if (t.Pass == _pass)
            {
                _madeInPass.Add(t);
                continue;
            }
            if (t.Owner.IsDestroyed)
            {
                t.Cancelled = true;
                _pending--;
                continue;
            }
            if (t.Repeat > 0f)
            {
                t.Due += t.Repeat;
                _queue.Enqueue(t, (t.Due, _seq++));
            }
            else
            {
                t.Cancelled = true;
                t.Owner.Timers?.Remove(t);
                _pending--;
            }
            try
            {
                t.Callback();
            }
            catch (Exception ex)
            {
                _engine.ReportError(t.Owner, t.MethodName, ex);
            }
        }
    }

    private void RunDelayedDestroys(double now)
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due > now) continue;
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                _engine.Destroy(target);
            }
        }
    }
}
