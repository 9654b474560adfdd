using Squadfire.Engine;

namespace Squadfire.Game;

// The game's own name for it, lower case and all.
#pragma warning disable CS8981
/// <summary>Hides its object <see cref="time"/> seconds after the scene starts.</summary>
public sealed class offobj : Behaviour
#pragma warning restore CS8981
{
    public float time;

    protected override void Start() => Invoke(nameof(off), time);

    /// <summary>Timer target: hides the object.</summary>
    public void off() => GameObject.SetActive(false);
}
