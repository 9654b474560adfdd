using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Hides its object <see cref="time"/> seconds after the scene starts.</summary>
public sealed class offobj : Behaviour
{
    public float time;

    protected override void Start() => Invoke(nameof(off), time);

    /// <summary>Timer target: hides the object.</summary>
    public void off() => GameObject.SetActive(false);
}
