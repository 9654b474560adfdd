namespace Squadfire.Engine;

/// <summary>The ears of the scene, usually on the camera. The newest enabled listener is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Becomes the heard listener (OnEnable).</summary>
    protected internal override void OnEnable() => Engine.RequireSystem<AudioSystem>().AddListener(this);

    /// <summary>Stops being heard; the previous enabled listener, if any, takes over (OnDisable).</summary>
    protected internal override void OnDisable() => Engine.GetSystem<AudioSystem>()?.RemoveListener(this);
}
