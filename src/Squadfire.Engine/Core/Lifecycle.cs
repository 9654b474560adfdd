namespace Squadfire.Engine;

/// <summary>
/// Drives Awake, OnEnable, Start, OnDisable, OnDestroy and the per-frame passes. The passes run behaviours by their
/// type's <see cref="ExecutionOrderAttribute"/>, then in the order they were first enabled; re-enabling one puts it
/// back in its old place.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;

    // Behaviours in pass order (execution order, then first-enable serial). A disabled one stays in place, skipped,
    // until the list is settled between passes; one enabled during a pass joins at the next settle, so a pass in
    // progress never sees its list move.
    private List<Behaviour> _live = new();
    private List<Behaviour> _merged = new();
    private readonly List<Behaviour> _joining = new();
    private long _enableSerial;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _deferred = new();
    private readonly List<Behaviour> _destroyScratch = new();
    private Behaviour[] _startBatch = new Behaviour[16];
    private int _deferDepth;
    private int _destroyDepth;
    private int _liveCount;
    private bool _liveHasDisabled;

    public Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>Behaviours enabled on active objects right now.</summary>
    public int LiveCount => _liveCount;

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

    /// <summary>Awakens a freshly built scene, parents before children, plus objects that left it for an active scene while it was built.</summary>
    public void ActivateScene(Scene scene)
    {
        scene.IsActivated = true;
        foreach (var root in scene.Roots.ToArray()) AwakenTree(root);
        foreach (var moved in scene.TakeMovedOut())
            if (!moved.IsDestroyed && moved.Scene is { IsActivated: true }) AwakenTree(moved);
    }

    private void AwakenTree(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.ComponentList.ToArray())
        {
            // An Awake may deactivate its own object; the rest then wait for the next activation.
            if (!go.ActiveInHierarchy) return;
            if (c is Behaviour { Awoken: false, IsDestroyed: false } b) Awaken(b);
        }
        foreach (var child in go.Transform.Children.ToArray()) AwakenTree(child.GameObject);
    }

    private void Awaken(Behaviour b)
    {
        b.Awoken = true;
        _engine.Call(b, "Awake", static x => x.Awake());
        RefreshEnabled(b);
    }

    /// <summary>Runs OnEnable or OnDisable when a behaviour's enabled-and-active state changed.</summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken) return;
        bool want = b.Enabled && !b.IsDestroyed && !b.IsDestroyPending && b.GameObject.ActiveInHierarchy;
        if (want && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            if (b.EnableSerial == 0) b.EnableSerial = ++_enableSerial;
            bool inPlace = b.LiveSlot >= 0 && b.LiveSlot < _live.Count && _live[b.LiveSlot] == b;
            if (!inPlace && !b.Joining)
            {
                b.Joining = true;
                _joining.Add(b);
            }
            _liveCount++;
            _engine.Call(b, "OnEnable", static x => x.OnEnable());
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!want && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            _liveCount--;
            _liveHasDisabled = true;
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
                if (!go.ActiveInHierarchy) return; // an OnEnable switched it off again
                if (!b.Awoken) { if (_deferDepth == 0) Awaken(b); }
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

    /// <summary>Runs Start for every enabled behaviour that has not started yet (also those enabled by a Start).</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            int n = _pendingStart.Count;
            if (_startBatch.Length < n) _startBatch = new Behaviour[Math.Max(n, _startBatch.Length * 2)];
            _pendingStart.CopyTo(_startBatch);
            _pendingStart.Clear();
            for (int i = 0; i < n; i++)
            {
                var b = _startBatch[i];
                _startBatch[i] = null!;
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.EnabledCalled) continue; // queued again when it is next enabled
                b.Started = true;
                _engine.Call(b, "Start", static x => x.Start());
            }
        }
    }

    private enum Pass { Update, FixedUpdate, LateUpdate }

    private static readonly Comparison<Behaviour> ByPassOrder = static (a, b) =>
    {
        int c = a.Hooks.Order.CompareTo(b.Hooks.Order);
        return c != 0 ? c : a.EnableSerial.CompareTo(b.EnableSerial);
    };

    /// <summary>Drops disabled behaviours and merges the newly enabled ones in; between passes only.</summary>
    private void Settle()
    {
        if (_joining.Count == 0)
        {
            if (!_liveHasDisabled) return;
            int w = 0;
            for (int r = 0; r < _live.Count; r++)
            {
                var b = _live[r];
                if (!b.EnabledCalled) { b.LiveSlot = -1; continue; }
                b.LiveSlot = w;
                _live[w++] = b;
            }
            _live.RemoveRange(w, _live.Count - w);
            _liveHasDisabled = false;
            return;
        }

        _joining.Sort(ByPassOrder);
        _merged.Clear();
        int i = 0, j = 0;
        while (i < _live.Count || j < _joining.Count)
        {
            Behaviour next;
            if (j >= _joining.Count || (i < _live.Count && ByPassOrder(_live[i], _joining[j]) < 0)) next = _live[i++];
            else
            {
                next = _joining[j++];
                next.Joining = false;
            }
            if (!next.EnabledCalled) { next.LiveSlot = -1; continue; }
            next.LiveSlot = _merged.Count;
            _merged.Add(next);
        }
        _joining.Clear();
        (_live, _merged) = (_merged, _live);
        _merged.Clear();
        _liveHasDisabled = false;
    }

    public void UpdatePass() => RunPass(Pass.Update);

    public void FixedUpdatePass() => RunPass(Pass.FixedUpdate);

    public void LateUpdatePass() => RunPass(Pass.LateUpdate);

    // Behaviours enabled during a pass sit beyond its end and wait for the next one; the try block
    // is around the whole loop (cheaper than one per call) and the loop picks up after a failure.
    private void RunPass(Pass pass)
    {
        Settle();
        var live = _live;
        int n = live.Count;
        int i = 0;
        while (i < n)
        {
            Behaviour? current = null;
            try
            {
                for (; i < n; i++)
                {
                    var b = live[i];
                    if (!b.Started || !b.EnabledCalled) continue;
                    current = b;
                    switch (pass)
                    {
                        case Pass.Update: if (b.Hooks.Update) b.Update(); break;
                        case Pass.FixedUpdate: if (b.Hooks.FixedUpdate) b.FixedUpdate(); break;
                        default: if (b.Hooks.LateUpdate) b.LateUpdate(); break;
                    }
                }
            }
            catch (Exception ex)
            {
                i++;
                _engine.ReportError(current!, pass.ToString(), ex);
            }
        }
    }

    public void GuiPass(ImmediateGui gui)
    {
        Settle();
        var live = _live;
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = live[i];
            if (!b.Hooks.OnGui || !b.Started || !b.EnabledCalled) continue;
            try
            {
                b.OnGui(gui);
            }
            catch (Exception ex)
            {
                _engine.ReportError(b, "OnGui", ex);
            }
        }
    }

    /// <summary>Destroys one behaviour: OnDisable if enabled, OnDestroy if awoken, and its timers and routines end.</summary>
    public void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Disable(b);
        if (b.Awoken) _engine.Call(b, "OnDestroy", static x => x.OnDestroy());
        b.IsDestroyed = true;
    }

    private void Disable(Behaviour b)
    {
        b.IsDestroyPending = true;
        RefreshEnabled(b);
        _engine.Routines.StopAll(b);
        _engine.Timers.Cancel(b, null);
    }

    /// <summary>
    /// Destroys whole trees: every OnDisable of the trees runs before any OnDestroy, parents before
    /// children, then every component is detached.
    /// </summary>
    public void DestroyTrees(IReadOnlyList<GameObject> roots)
    {
        // An OnDestroy that loads a scene at once comes back in here; it gets a list of its own.
        var all = _destroyDepth++ == 0 ? _destroyScratch : new List<Behaviour>();
        all.Clear();
        try
        {
            foreach (var root in roots) CollectBehaviours(root, all);
            foreach (var b in all) if (!b.IsDestroyed) Disable(b);
            foreach (var b in all)
                if (!b.IsDestroyed && b.Awoken) _engine.Call(b, "OnDestroy", static x => x.OnDestroy());
            foreach (var root in roots) DetachTree(root);
        }
        finally
        {
            all.Clear();
            _destroyDepth--;
        }
    }

    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyPending = true;
        foreach (var c in go.ComponentList)
            if (c is Behaviour { IsDestroyed: false } b) into.Add(b);
        foreach (var child in go.Transform.Children) CollectBehaviours(child.GameObject, into);
    }

    private static void DetachTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyed = true;
        var components = go.ComponentList;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            c.IsDestroyPending = true;
            c.IsDestroyed = true;
            go.RemoveComponent(c);
        }
        foreach (var child in go.Transform.Children.ToArray()) DetachTree(child.GameObject);
        go.DetachFromScene();
    }

    /// <summary>Settles the pass list at the end of the frame (never during a pass).</summary>
    public void Compact() => Settle();
}
