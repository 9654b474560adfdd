using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A weapon crate placed in some levels: walking up to it opens the mission's gun offer once, then the crate is gone.
/// </summary>
public sealed class GunOfferCrate : Behaviour
{
    public float Reach = 1.8f;
    public Transform? Lid;
    private Transform? _player;

    protected override void Start() => _player = Engine.FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        if (Lid != null) Lid.LocalPosition = new Vector3(0f, 0.62f + 0.04f * MathF.Sin(Time.Time * 3f), 0f);
        if (_player == null || _player.IsDestroyed) return;
        var d = _player.Position - Transform.Position;
        d.Y = 0f;
        if (d.Length() > Reach) return;
        var controller = GameStatManager.instance;
        if (controller == null || controller.Completed || controller.Failed || controller.Leaving) return;
        controller.OpenRewardedGunPanel();
        Destroy(GameObject);
    }
}
