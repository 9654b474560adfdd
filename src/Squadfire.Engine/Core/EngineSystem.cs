namespace Squadfire.Engine;

/// <summary>An engine-wide service with hooks into the frame (physics, event system, audio, animation).</summary>
public abstract class EngineSystem
{
    /// <summary>The engine the system was added to.</summary>
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, after the clock advanced and before any fixed step or Update.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Once per fixed step, after the FixedUpdate pass.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the Update pass, before timers and routines.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After timers and routines, before the LateUpdate pass (animation is evaluated here).</summary>
    public virtual void AfterRoutines() { }

    /// <summary>After the LateUpdate pass, before the interface pass and rendering.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>Last thing of the frame, after destruction, scene loads and the store flush.</summary>
    public virtual void EndFrame() { }

    /// <summary>Before a scene's objects are destroyed because another scene replaces it.</summary>
    public virtual void SceneUnloading(Scene scene) { }
}
