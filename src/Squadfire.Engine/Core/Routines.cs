using System.Collections;

namespace Squadfire.Engine;

/// <summary>Handle of a running stepwise routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner = null!;
    internal object? Waiting;
    internal double ResumeAt;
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
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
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

    public int Running => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        var r = new Routine { Owner = owner, Name = name ?? NameOf(body) };
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine '{r.Name}' not started: '{owner.GameObject.Name}' is inactive or destroyed");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>The iterator method's name from the compiler's type name, e.g. "&lt;Reload&gt;d__7" gives "Reload".</summary>
    private static string NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a + 1 ? n.Substring(a + 1, b - a - 1) : n;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Stack.Clear();
        r.Owner.Routines?.Remove(r);
    }

    public void StopByName(Behaviour owner, string name)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines.ToArray()) if (r.Name == name) Stop(r);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines.ToArray()) Stop(r);
    }

    public void StopEverything()
    {
        foreach (var r in _running.ToArray()) Stop(r);
        _running.Clear();
    }

    /// <summary>The routine pass: resumes every routine whose wait is over.</summary>
    public void Run() => RunWhere(k => k != Routine.WaitKind.FixedStep && k != Routine.WaitKind.EndOfFrame);

    public void RunFixed() => RunWhere(k => k == Routine.WaitKind.FixedStep);

    public void RunEndOfFrame() => RunWhere(k => k == Routine.WaitKind.EndOfFrame);

    private void RunWhere(Func<Routine.WaitKind, bool> kinds)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsRunning && kinds(r.Kind) && Ready(r)) Step(r);
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    private bool Ready(Routine r)
    {
        var t = _engine.Time;
        return r.Kind switch
        {
            Routine.WaitKind.Frame or Routine.WaitKind.FixedStep or Routine.WaitKind.EndOfFrame => true,
            Routine.WaitKind.ScaledTime => t.ScaledTimePrecise >= r.ResumeAt - 1e-9,
            Routine.WaitKind.RealTime => t.RealtimePrecise >= r.ResumeAt - 1e-9,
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
                _engine.ReportError(r.Owner, $"routine '{r.Name}'", ex);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue; // the parent goes on at once
            }
            var y = top.Current;
            var t = _engine.Time;
            switch (y)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame; r.Waiting = null; return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.ScaledTime; r.ResumeAt = t.ScaledTimePrecise + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.RealTime; r.ResumeAt = t.RealtimePrecise + w.Seconds; return;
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
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitUntil or WaitWhile:
                    r.Kind = Routine.WaitKind.Custom; r.Waiting = y;
                    if (Ready(r)) continue;
                    return;
                default:
                    r.Kind = Routine.WaitKind.Frame; r.Waiting = null; return;
            }
        }
    }
}
