using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>A pop-up target: counts hits, falls flat when its points run out and stands up again after a pause.</summary>
public sealed class RangeTarget : Behaviour, IKitDamageable
{
    public Transform? face;
    public float points = 100f;
    public int hits;
    public bool down;
    public float resetSeconds = 3f;

    public void ApplyDamage(in KitDamage damage)
    {
        float amount = damage.Amount;
        if (down) return;
        hits++;
        points -= amount;
        if (points > 0f) return;
        down = true;
        if (face != null) face.LocalRotation = VectorMath.Euler(-85f, 0f, 0f);
        Invoke(nameof(StandUp), resetSeconds);
    }

    public void StandUp()
    {
        down = false;
        points = 100f;
        if (face != null) face.LocalRotation = Quaternion.Identity;
    }
}
