using System.Collections;
using System.Reflection;

namespace Squadfire.Engine;

/// <summary>A component with lifecycle callbacks, timers by method name and stepwise routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal int LiveSlot = -1;
    internal long EnableSerial;
    internal bool Joining;
    internal readonly BehaviourHooks Hooks;
    internal List<Timer>? Timers;
    internal List<Routine>? Routines;

    protected Behaviour() => Hooks = BehaviourHooks.For(GetType());

    /// <summary>Disabled behaviours get no Update, FixedUpdate, LateUpdate or interface pass.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken) Engine.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Once, when the object first becomes active (after its scene or template is built).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the behaviour becomes enabled and active, right after Awake the first time.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first Update (after every Awake of the same scene).</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame, after the fixed steps.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every fixed step, before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame, after Update, timers and routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the behaviour is disabled, its object deactivated, or before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>At the end of the frame the object or behaviour is destroyed in (if it was awoken).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Immediate-mode interface pass, after LateUpdate, for small debug panels.</summary>
    protected internal virtual void OnGui(ImmediateGui gui) { }

    /// <summary>Another collider entered a trigger on this object (or this object's collider entered a trigger); sent after the physics step of a fixed step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A collider left a trigger this object touches; sent after the physics step of a fixed step.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A collision with another collider began; sent after the physics step of a fixed step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A collision with another collider ended; sent after the physics step of a fixed step.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- timers by method name ----

    /// <summary>
    /// Calls a parameterless method of this behaviour after <paramref name="seconds"/> of game time, in the timer pass
    /// after Update. A positive delay waits while the time scale is 0; a delay of 0 fires at the next timer pass at any
    /// time scale (this frame's when asked in Update).
    /// </summary>
    public void Invoke(string methodName, float seconds) => Engine.Timers.Add(this, methodName, seconds, -1f);

    /// <summary>Calls a method after a delay, then every <paramref name="repeatRate"/> seconds of game time, in the timer pass after Update.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        if (!(repeatRate > 0f)) throw new ArgumentOutOfRangeException(nameof(repeatRate), "repeat rate must be above 0");
        Engine.Timers.Add(this, methodName, seconds, repeatRate);
    }

    /// <summary>Cancels every pending timer of this behaviour.</summary>
    public void CancelInvoke() => Engine.Timers.Cancel(this, null);

    /// <summary>Cancels the pending timers that call <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Engine.Timers.Cancel(this, methodName);

    /// <summary>True while this behaviour has any pending timer.</summary>
    public bool IsInvoking() => Timers is { Count: > 0 };

    /// <summary>True while a timer for that method is pending.</summary>
    public bool IsInvoking(string methodName)
    {
        if (Timers == null) return false;
        foreach (var t in Timers) if (t.MethodName == methodName) return true;
        return false;
    }

    // ---- stepwise routines ----

    /// <summary>Starts a routine; it runs to its first yield at once, then resumes in the routine pass.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts a routine from a method of this behaviour returning IEnumerator, by name.</summary>
    public Routine StartRoutine(string methodName)
    {
        var m = BehaviourHooks.FindMethod(GetType(), methodName, typeof(IEnumerator))
            ?? throw new MissingMethodException($"{GetType().FullName} has no routine method '{methodName}' returning IEnumerator");
        return Engine.Routines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    /// <summary>Stops one routine; it never resumes. Null is ignored.</summary>
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }

    /// <summary>Stops every running routine of this behaviour started from a method of that name.</summary>
    public void StopRoutine(string methodName) => Engine.Routines.StopByName(this, methodName);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();
    private static readonly object Gate = new();

    public bool Update, FixedUpdate, LateUpdate, OnGui;
    public int Order;

    public static BehaviourHooks For(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                Update = Overrides(t, nameof(Behaviour.Update)),
                FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                OnGui = Overrides(t, nameof(Behaviour.OnGui)),
                Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>A parameterless instance method of the type or its bases with the given return type.</summary>
    public static MethodInfo? FindMethod(Type t, string name, Type returnType)
    {
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && returnType.IsAssignableFrom(m.ReturnType)) return m;
        }
        return null;
    }
}
