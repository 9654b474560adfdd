namespace Squadfire.Engine;

/// <summary>Drives Awake, OnEnable, Start, OnDisable and the per-frame passes, in the order objects were enabled.</summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour?> _live = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _deferred = new();
    private int _deferDepth;
    private bool _liveHasHoles;

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int LiveCount => _live.Count;

    public void Created(GameObject go) { }

    public void BehaviourAdded(Behaviour b)
    {
        var scene = b.GameObject.Scene;
        if (scene is { IsActivated: false }) return; // awoken when its scene is activated
        if (_deferDepth > 0) { _deferred.Add(b); return; }
        if (b.GameObject.ActiveInHierarchy) Awaken(b);
    }

    /// <summary>Holds Awake back while a template's factory wires its objects.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth > 0) return;
        var list = _deferred.ToArray();
        _deferred.Clear();
        foreach (var b in list)
            if (!b.Awoken && !b.IsDestroyed && b.GameObject.Scene is { IsActivated: true } && b.GameObject.ActiveInHierarchy) Awaken(b);
    }

    public void ActivateScene(Scene scene)
    {
        scene.IsActivated = true;
        foreach (var root in scene.Roots.ToArray()) AwakenTree(root);
    }

    private void AwakenTree(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        foreach (var c in go.ComponentList.ToArray())
            if (c is Behaviour { Awoken: false, IsDestroyed: false } b && go.ActiveInHierarchy) Awaken(b);
        foreach (var child in go.Transform.Children.ToArray()) AwakenTree(child.GameObject);
    }

    private void Awaken(Behaviour b)
    {
        b.Awoken = true;
        _engine.Call(b, "Awake", static x => x.Awake());
        RefreshEnabled(b);
    }

    public void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken) return;
        bool want = b.Enabled && !b.IsDestroyed && !b.IsDestroyPending && b.GameObject.ActiveInHierarchy;
        if (want && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.LiveSlot = _live.Count;
            _live.Add(b);
            _engine.Call(b, "OnEnable", static x => x.OnEnable());
            if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
        else if (!want && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            if (b.LiveSlot >= 0 && b.LiveSlot < _live.Count && _live[b.LiveSlot] == b) _live[b.LiveSlot] = null;
            b.LiveSlot = -1;
            _liveHasHoles = true;
            _engine.Call(b, "OnDisable", static x => x.OnDisable());
        }
    }

    public void ActiveChanged(GameObject go, bool nowActive)
    {
        if (go.Scene is { IsActivated: false }) return;
        if (nowActive && _deferDepth > 0)
        {
            foreach (var b in go.GetComponentsInChildren<Behaviour>(true)) if (!b.Awoken) _deferred.Add(b);
        }
        Walk(go, nowActive);
    }

    private void Walk(GameObject go, bool nowActive)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            if (nowActive)
            {
                if (!b.Awoken) { if (_deferDepth == 0 && go.ActiveInHierarchy) Awaken(b); }
                else RefreshEnabled(b);
            }
            else
            {
                RefreshEnabled(b);
                _engine.Routines.StopAll(b);
            }
        }
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Walk(child.GameObject, nowActive);
    }

    /// <summary>Runs Start for every enabled behaviour that has not started yet.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.Started || b.IsDestroyed) continue;
                if (!b.EnabledCalled) { continue; } // starts when it is next enabled
                b.Started = true;
                _engine.Call(b, "Start", static x => x.Start());
            }
        }
    }

    public void UpdatePass()
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b != null && b.Hooks.Update && b.Started && b.EnabledCalled) _engine.Call(b, "Update", static x => x.Update());
        }
    }

    public void FixedUpdatePass()
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b != null && b.Hooks.FixedUpdate && b.Started && b.EnabledCalled) _engine.Call(b, "FixedUpdate", static x => x.FixedUpdate());
        }
    }

    public void LateUpdatePass()
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b != null && b.Hooks.LateUpdate && b.Started && b.EnabledCalled) _engine.Call(b, "LateUpdate", static x => x.LateUpdate());
        }
    }

    public void GuiPass(ImmediateGui gui)
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b != null && b.Hooks.OnGui && b.Started && b.EnabledCalled) _engine.Call(b, "OnGui", x => x.OnGui(gui));
        }
    }

    /// <summary>Destroys one behaviour: OnDisable if enabled, OnDestroy if awoken, and its timers and routines.</summary>
    public void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        b.IsDestroyPending = true;
        RefreshEnabled(b);
        _engine.Routines.StopAll(b);
        _engine.Timers.Cancel(b, null);
        if (b.Awoken) _engine.Call(b, "OnDestroy", static x => x.OnDestroy());
        b.IsDestroyed = true;
        _pendingStart.Remove(b);
    }

    public void Compact()
    {
        if (!_liveHasHoles) return;
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var b = _live[r];
            if (b == null) continue;
            b.LiveSlot = w;
            _live[w++] = b;
        }
        _live.RemoveRange(w, _live.Count - w);
        _liveHasHoles = false;
    }
}
