using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// On an enemy's detection box ("ColliderToDetect"): the box is on exactly while aim assist is on ("AutoAssist" 0),
/// read every frame.
/// </summary>
public sealed class EnablingOfCollidersToDetect : Behaviour
{
    protected override void Update()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = Store.GetInt(Keys.AutoAssist) == 0;
    }
}
