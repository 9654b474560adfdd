using System.Reflection;

namespace Squadfire.Engine;

internal sealed class Timer
{
    public required Behaviour Owner;
    public required string MethodName;
    public required Action Callback;
    public double Due;
    public float Repeat;
    public bool Cancelled;
}

/// <summary>Timers that call a method by name in scaled game time; they stand still while the time scale is 0.</summary>
internal sealed class TimerScheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly object Gate = new();

    private readonly GameEngine _engine;
    private readonly PriorityQueue<Timer, (double, long)> _queue = new();
    private readonly List<(double Due, long Seq, EngineObject Target)> _delayedDestroys = new();
    private long _seq;

    public TimerScheduler(GameEngine engine) => _engine = engine;

    private int _pending;

    /// <summary>Timers waiting to fire (cancelled ones no longer count, though they leave the queue only when due).</summary>
    public int Pending => _pending;

    public void Add(Behaviour owner, string methodName, float seconds, float repeat)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"the delay before '{methodName}' must be a number of seconds");
        var method = Resolve(owner.GetType(), methodName);
        var timer = new Timer
        {
            Owner = owner,
            MethodName = methodName,
            Callback = method.CreateDelegate<Action>(owner),
            Due = _engine.Time.ScaledTimePrecise + Math.Max(0f, seconds),
            Repeat = repeat,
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
        _delayedDestroys.Add((_engine.Time.ScaledTimePrecise + seconds, _seq++, target));

    /// <summary>Runs every timer whose time has come, in due order; a repeating timer catches up on a long frame.</summary>
    public void Run()
    {
        double now = _engine.Time.ScaledTimePrecise;
        while (_queue.TryPeek(out var t, out var key) && key.Item1 <= now + 1e-9)
        {
            _queue.Dequeue();
            if (t.Cancelled) continue;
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

        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due > now + 1e-9) continue;
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                _engine.Destroy(target);
            }
        }
    }
}
