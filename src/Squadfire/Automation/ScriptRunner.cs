using Squadfire.Engine;

namespace Squadfire.Automation;

/// <summary>
/// Plays a parsed script into a running game. <see cref="BeforeFrame"/> is the host's before-frame hook:
/// it runs commands until one has to wait for frames, and returns false when the run should stop
/// (quit, a failed command, or the end of the script when <see cref="StopWhenDone"/> is set).
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The input source the script's axes and buttons are written under, apart from the keyboard's and the pad's.</summary>
    public const string InputSource = "script";

    /// <summary>The pointer of <c>pointer</c> commands; clicks use the next id so the two never mix.</summary>
    public const int PointerId = EventSystem.ScriptPointerIdBase;

    public const int ClickPointerId = EventSystem.ScriptPointerIdBase + 1;

    private readonly Script _script;
    private readonly IGameHost _host;
    private readonly GameEngine _engine;
    private int _next;
    private double? _waitStartedAt;
    private ClickState? _click;
    private bool _pointerDown;

    public ScriptRunner(Script script, IGameHost host)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _engine = host.Engine;
    }

    /// <summary>Stop the run once the last command has run (headless runs with no frame or time limit).</summary>
    public bool StopWhenDone { get; init; }

    /// <summary>"NAME:LINE: message" of the command that failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once a quit command ran.</summary>
    public bool QuitByScript { get; private set; }

    /// <summary>True once every command has run.</summary>
    public bool Finished => _next >= _script.Commands.Count;

    /// <summary>The line of the command that runs next or is waiting; 0 when finished.</summary>
    public int CurrentLine => Finished ? 0 : _script.Commands[_next].Line;

    /// <summary>Runs before each frame; false stops the host.</summary>
    public bool BeforeFrame()
    {
        if (Failure != null || QuitByScript) return false;
        while (!Finished)
        {
            var command = _script.Commands[_next];
            Step step;
            try
            {
                step = Execute(command);
            }
            catch (ScriptCommandException e)
            {
                Fail(command, e.Message);
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail(command, e.Message);
                return false;
            }
            switch (step)
            {
                case Step.Next:
                    _next++;
                    continue;
                case Step.Hold:
                    return true;
                default:
                    _next++;
                    QuitByScript = true;
                    _engine.Log.Debug(_script.At(command.Line, "quit"));
                    return false;
            }
        }
        return !StopWhenDone;
    }

    private enum Step { Next, Hold, Quit }

    private void Fail(ScriptCommand command, string message)
    {
        Failure = _script.At(command.Line, message);
        _engine.Log.Error(Failure);
    }

    private Step Execute(ScriptCommand command)
    {
        switch (command)
        {
            case WaitCommand wait:
                // Unscaled time, so a paused game (time scale 0) still lets the script go on.
                double now = _engine.Time.UnscaledTime;
                _waitStartedAt ??= now;
                // A little slack so "wait 1" at 1/60 s is 60 frames despite float sums.
                if (now - _waitStartedAt.Value + 1e-4 < wait.Seconds) return Step.Hold;
                _waitStartedAt = null;
                return Step.Next;
            case WaitActiveCommand waitActive:
                return StepWaitActive(waitActive);
            case ClickCommand click:
                return StepClick(click);
            case PointerCommand pointer:
                if (pointer.Action != PointerAction.Move) _pointerDown = pointer.Action == PointerAction.Down;
                Events.InjectPointer(PointerId, pointer.Position, _pointerDown);
                return Step.Next;
            case KeyCommand key:
                _engine.Input.SetKey(key.Key, key.Down);
                return Step.Next;
            case AxisCommand axis:
                _engine.Input.SetAxis(axis.Name, axis.Value, InputSource);
                return Step.Next;
            case ButtonCommand button:
                _engine.Input.SetButton(button.Name, button.Down, InputSource);
                return Step.Next;
            case ScreenshotCommand shot:
                if (!_host.TrySaveScreenshot(FullPath(shot.Path), out var error))
                    throw new ScriptCommandException($"screenshot {shot.Path} failed: {error}");
                return Step.Next;
            case DumpStoreCommand dump:
                WriteFile(dump.Path, _engine.Store.Snapshot().ToJson());
                return Step.Next;
            case DumpTreeCommand dump:
                WriteFile(dump.Path, SceneTreeDump.Write(_engine));
                return Step.Next;
            case ExpectActiveCommand expect:
                var go = Require(expect.Path);
                if (!go.ActiveInHierarchy)
                    throw new ScriptCommandException($"expected '{expect.Path}' to be active, but {WhyInactive(go)}");
                return Step.Next;
            case ExpectTextCommand expect:
                var shown = TextOf(Require(expect.Path), expect.Path);
                if (shown.Value != expect.Text)
                    throw new ScriptCommandException($"expected '{expect.Path}' to show \"{expect.Text}\", but it shows \"{shown.Value}\"");
                return Step.Next;
            case QuitCommand:
                return Step.Quit;
            default:
                throw new InvalidOperationException($"no runner for {command.GetType().Name}");
        }
    }

    private GameObject Require(string path) =>
        _engine.FindByPath(path) ?? throw new ScriptCommandException($"no object at '{path}'{ClosestHint(path)}");

    /// <summary>Names the deepest part of the path that exists and what is under it, to make a typo easy to spot.</summary>
    private string ClosestHint(string path)
    {
        var parts = path.Split('/');
        GameObject? found = null;
        int depth = 0;
        for (int i = parts.Length - 1; i >= 1 && found == null; i--)
        {
            found = _engine.FindByPath(string.Join('/', parts[..i]));
            depth = i;
        }
        if (found == null)
        {
            var roots = _engine.Scenes.ActiveScene.RootObjects.Concat(_engine.Scenes.Persistent.RootObjects).Select(r => r.Name);
            return $" (scene roots: {string.Join(", ", roots)})";
        }
        var children = found.Transform.GetChildren().Select(c => c.GameObject.Name).ToList();
        string under = children.Count == 0 ? "has no children" : $"has {string.Join(", ", children)}";
        return $" ('{string.Join('/', parts[..depth])}' {under})";
    }

    private static string WhyInactive(GameObject go)
    {
        if (!go.ActiveSelf) return "it is inactive itself";
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf)
                return $"its parent '{GameEngine.PathOf(t.GameObject)}' is inactive";
        return "it is inactive";
    }

    private static string FullPath(string path) => Path.GetFullPath(path);

    private static void WriteFile(string path, string text)
    {
        string full = FullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(full, text);
    }

    private EventSystem Events => _engine.RequireSystem<EventSystem>();

    private System.Diagnostics.Stopwatch? _waitClock;

    /// <summary>
    /// Holds until the object is active. Headless frames run far faster than real time while work such as a picture
    /// load finishes on another thread, so the timeout counts only once both clocks have passed it.
    /// </summary>
    private Step StepWaitActive(WaitActiveCommand wait)
    {
        double now = _engine.Time.UnscaledTime;
        _waitStartedAt ??= now;
        _waitClock ??= System.Diagnostics.Stopwatch.StartNew();
        if (_engine.FindByPath(wait.Path) is { ActiveInHierarchy: true })
        {
            _waitStartedAt = null;
            _waitClock = null;
            return Step.Next;
        }
        if (now - _waitStartedAt.Value >= wait.TimeoutSeconds && _waitClock.Elapsed.TotalSeconds >= wait.TimeoutSeconds)
        {
            var go = _engine.FindByPath(wait.Path);
            _waitStartedAt = null;
            _waitClock = null;
            throw new ScriptCommandException($"'{wait.Path}' did not become active within {wait.TimeoutSeconds:0.###} s: " +
                (go == null ? "there is no such object" + ClosestHint(wait.Path) : WhyInactive(go)));
        }
        return Step.Hold;
    }

    /// <summary>Press before one frame, release before the next, go on once the frame that saw the release has run.</summary>
    private Step StepClick(ClickCommand click)
    {
        if (_click == null)
        {
            var target = Require(click.Path);
            if (!Events.TryGetClickPoint(target, out var point, out var whyNot))
                throw new ScriptCommandException($"cannot click '{click.Path}': {whyNot}");
            _click = new ClickState(point);
            Events.InjectPointer(ClickPointerId, point, true);
            return Step.Hold;
        }
        if (!_click.Released)
        {
            _click.Released = true;
            Events.InjectPointer(ClickPointerId, _click.Point, false);
            return Step.Hold;
        }
        _click = null;
        return Step.Next;
    }

    /// <summary>The object's own text, else the one text under it (a button's label).</summary>
    private static Text TextOf(GameObject go, string path)
    {
        if (go.GetComponent<Text>() is { } own) return own;
        var under = go.GetComponentsInChildren<Text>(includeInactive: true);
        return under.Length switch
        {
            1 => under[0],
            0 => throw new ScriptCommandException($"'{path}' has no Text component, nor any under it"),
            _ => throw new ScriptCommandException($"'{path}' has no Text of its own and {under.Length} under it ({string.Join(", ", under.Select(t => GameEngine.PathOf(t.GameObject)))}); name one of them"),
        };
    }

    private sealed class ClickState(System.Numerics.Vector2 point)
    {
        public System.Numerics.Vector2 Point { get; } = point;
        public bool Released { get; set; }
    }
}

/// <summary>A script command failed; the runner adds the script name and line.</summary>
public sealed class ScriptCommandException(string message) : Exception(message);
