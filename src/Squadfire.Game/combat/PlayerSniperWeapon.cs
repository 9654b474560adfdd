using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>The sniper scope: while a sniper gun is held and the zoom input is held, the scope overlay replaces the held gun.</summary>
public class PlayerSniperWeapon : Behaviour
{
    public InputMapper? InputScr;
    public PlayerVitals? PlayerScr;
    public GameObject? SniperScope;
    public Camera? WeaponCamera;

    /// <summary>Every frame: with a sniper gun, the zoom input shows the scope and hides the weapon camera; other guns change nothing.</summary>
    protected override void Update()
    {
        if (InputScr == null || PlayerScr?.CurrentWeapon is not { isSniper: true }) return;
        bool zoom = InputScr.zoomHold;
        SniperScope?.SetActive(zoom);
        if (WeaponCamera != null) WeaponCamera.Enabled = !zoom;
    }
}
