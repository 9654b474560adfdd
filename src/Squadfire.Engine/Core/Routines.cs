using System.Collections;

namespace Squadfire.Engine;

/// <summary>Handle of a running stepwise routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner = null!;
    internal object? Waiting;
    internal double ResumeAt;
    internal int YieldFrame;
    internal List<Routine>? Waiters;
    internal WaitKind Kind;

    /// <summary>The method the routine was started from (or the iterator's method), used by stop-by-name.</summary>
    public string? Name { get; internal set; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { Frame, ScaledTime, RealTime, FixedStep, EndOfFrame, Operation, Other, Custom }
}

/// <summary>Resume next frame after <paramref name="Seconds"/> of scaled game time have passed.</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Resume once <paramref name="Seconds"/> of real time have passed, whatever the time scale.</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

/// <summary>Resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>The one shared instance; yield it to wait for the next fixed step.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one shared instance; yield it to wait until after rendering.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume on the first frame the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    internal bool Ready() => condition();
}

/// <summary>Resume on the first frame the condition is false.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    internal bool Ready() => !condition();
}

/// <summary>Runs routines: started at once to their first yield, then resumed in the routine pass after timers.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = new();

    public RoutineScheduler(GameEngine engine) => _engine = engine;

    private int _runningCount;

    /// <summary>Routines still running (stopped ones may sit in the list until the next pass sweeps them out).</summary>
    public int Running => _runningCount;

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { Owner = owner, Name = name ?? NameOf(body) };
        if (owner.IsDestroyed || owner.IsDestroyPending || IsDying(owner.GameObject) || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine '{r.Name}' not started: '{owner.GameObject.Name}' is inactive or destroyed");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        _runningCount++;
        Step(r);
        return r;
    }

    // Destroyed this frame (itself or an ancestor): the routine would run a step of game code for an object that is gone
    // at the end of the frame.
    private static bool IsDying(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.IsDestroyPending) return true;
        return false;
    }

    /// <summary>
    /// The iterator method's name from the compiler's type name: "&lt;Reload&gt;d__7" gives "Reload", and a local
    /// function's "&lt;&lt;Fire&gt;g__Burst|3_0&gt;d" gives "Burst".
    /// </summary>
    internal static string NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        int local = n.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int end = n.IndexOf('|', local);
            if (end > local + 3) return n.Substring(local + 3, end - local - 3);
        }
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a + 1 ? n.Substring(a + 1, b - a - 1) : n;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _runningCount--;
        r.Stack.Clear();
        r.Waiting = null;
        r.Owner.Routines?.Remove(r);
    }

    public void StopByName(Behaviour owner, string name)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines.ToArray()) if (r.Name == name) Stop(r);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.Routines is not { Count: > 0 }) return;
        foreach (var r in owner.Routines.ToArray()) Stop(r);
    }

    public void StopEverything()
    {
        foreach (var r in _running.ToArray()) Stop(r);
        _running.Clear();
    }

    private enum Phase { Frame, Fixed, EndOfFrame }

    /// <summary>The routine pass after Update and timers: frame, seconds, operation and routine waits.</summary>
    public void Run() => RunPhase(Phase.Frame);

    /// <summary>After each fixed step's FixedUpdate and physics: routines waiting for a fixed step.</summary>
    public void RunFixed() => RunPhase(Phase.Fixed);

    /// <summary>After rendering: routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => RunPhase(Phase.EndOfFrame);

    private void RunPhase(Phase phase)
    {
        // Routines started during the pass were already stepped to their first yield; they wait for the next pass.
        int n = _running.Count;
        bool finished = false;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) { finished = true; continue; }
            if (PhaseOf(r.Kind) == phase && ReadySafely(r)) Step(r);
            if (!r.IsRunning) finished = true;
        }
        if (finished) _running.RemoveAll(static r => !r.IsRunning);
    }

    private static Phase PhaseOf(Routine.WaitKind k) => k switch
    {
        Routine.WaitKind.FixedStep => Phase.Fixed,
        Routine.WaitKind.EndOfFrame => Phase.EndOfFrame,
        _ => Phase.Frame,
    };

    // A routine that finishes hands over to the routines waiting for it in the same pass, like a nested iterator.
    private void ResumeWaiters(Routine finished)
    {
        var waiters = finished.Waiters;
        if (waiters == null) return;
        finished.Waiters = null;
        foreach (var w in waiters)
            if (w.IsRunning && w.Kind == Routine.WaitKind.Other && w.Waiting == finished) Step(w);
    }

    // A WaitUntil condition is game code; if it throws, the routine ends like any failed routine.
    private bool ReadySafely(Routine r)
    {
        try
        {
            return Ready(r);
        }
        catch (Exception ex)
        {
            Stop(r);
            _engine.ReportError(r.Owner, $"routine '{r.Name}' wait condition", ex);
            return false;
        }
    }

    private bool Ready(Routine r)
    {
        var t = _engine.Time;
        // A frame-pass wait yielded in this frame (from Update, say) resumes in a later frame, never the same one.
        bool laterFrame = t.FrameCount > r.YieldFrame;
        return r.Kind switch
        {
            Routine.WaitKind.FixedStep or Routine.WaitKind.EndOfFrame => true,
            Routine.WaitKind.Frame => laterFrame,
            Routine.WaitKind.ScaledTime => laterFrame && t.ScaledTimePrecise >= r.ResumeAt,
            Routine.WaitKind.RealTime => laterFrame && t.RealtimePrecise >= r.ResumeAt,
            Routine.WaitKind.Operation => ((AsyncOperation)r.Waiting!).IsDone,
            Routine.WaitKind.Other => !((Routine)r.Waiting!).IsRunning,
            Routine.WaitKind.Custom => r.Waiting switch
            {
                WaitUntil u => u.Ready(),
                WaitWhile w => w.Ready(),
                _ => true,
            },
            _ => true,
        };
    }

    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop(r);
                _engine.ReportError(r.Owner, $"routine '{r.Name}'", ex);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Stop(r);
                    ResumeWaiters(r);
                    return;
                }
                continue; // the parent goes on at once
            }
            var y = top.Current;
            var t = _engine.Time;
            r.YieldFrame = t.FrameCount;
            r.Waiting = null;
            switch (y)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame; return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.ScaledTime; r.ResumeAt = t.ScaledTimePrecise + w.Seconds - TimerScheduler.Slack(w.Seconds); return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.RealTime; r.ResumeAt = t.RealtimePrecise + w.Seconds - TimerScheduler.Slack(w.Seconds); return;
                case WaitForFixedUpdate:
                    r.Kind = Routine.WaitKind.FixedStep; return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame; return;
                case AsyncOperation op:
                    r.Kind = Routine.WaitKind.Operation; r.Waiting = op;
                    if (op.IsDone) continue;
                    return;
                case Routine other:
                    r.Kind = Routine.WaitKind.Other; r.Waiting = other;
                    if (!other.IsRunning) continue;
                    (other.Waiters ??= new()).Add(r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitUntil or WaitWhile:
                    r.Kind = Routine.WaitKind.Custom; r.Waiting = y;
                    if (ReadySafely(r)) continue;
                    return;
                default:
                    r.Kind = Routine.WaitKind.Frame; return;
            }
        }
    }
}
