/*
 * Follows grenade throws step by step, reading the hand's position, the animator state and which
 * grenade parts are visible. Armed gives the player the slot 2 gun and a stock of three. The first
 * test throws with the Grenade button, which brings the grenade out and then returns to the gun;
 * the second selects the grenade slot and throws with Fire, after which the grenade stays
 * selected. In both, holding draws back and releasing throws.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>An off-hand grenade throw as the player sees it: the gun dips away, the arm draws back, flings and comes back empty.</summary>
public class ThrowMotionTests
{
    private static CombatFixture Armed() => new(s =>
    {
        // Owning returns a setup action for the store, so it is run here first and the grenade
        // count is added on top.
        CombatFixture.Owning(2, 0, 2)(s);
        s.SetInt("Total_Grenades", 3);
    });

    private static bool Shown(GameObject part) => part.ActiveInHierarchy;

    [Fact]
    public void The_arm_draws_back_flings_the_grenade_forward_and_the_hand_lets_it_go()
    {
        var f = Armed();
        f.RunPast(2.5f);
        var gun = f.Weapons.CurrentWeaponComponent!;
        f.Hold(InputNames.Grenade, true);
        f.Advance(0.2f);
        // Either sign will do: the gun has sunk by more than 5 cm, or it has already been put
        // away.
        Assert.True(gun.pivot!.LocalPosition.Y < -0.05f || !gun.GameObject.ActiveSelf, "the gun did not dip away for the throw");
        f.Advance(0.6f);
        var grenade = f.Weapons.GrenadeWeaponComponent!;
        Assert.Equal(grenade, f.Weapons.CurrentWeaponComponent);
        var anim = (KitAnimator)grenade.WeaponAnimatorComponent!;
        Assert.Equal("Pull", anim.CurrentState);
        // The drawn-back position is kept as the zero point for measuring the swing after the
        // release.
        var drawn = grenade.pivot!.LocalPosition;
        var held = grenade.thrownParts;
        Assert.NotEmpty(held);
        Assert.All(held, p => Assert.True(Shown(p), "the grenade is not in the hand while drawn back"));

        f.Hold(InputNames.Grenade, false);
        f.Frame();
        Assert.Single(f.Engine.FindObjectsOfType<GrenadeProjectile>());
        // One frame after the release the projectile exists and the hand parts are hidden, so the
        // grenade is not seen twice.
        Assert.All(held, p => Assert.False(Shown(p), $"'{p.Name}' is still in the hand after the throw"));
        float forward = 0f, down = 0f;
        // The swing's furthest reach is gathered over up to ten frames, stopping early if the
        // grenade weapon is put away, since its pose means nothing after that.
        for (int i = 0; i < 10 && grenade.GameObject.ActiveInHierarchy; i++)
        {
            Assert.Equal("Throw", anim.CurrentState);
            var p = grenade.pivot.LocalPosition;
            forward = MathF.Max(forward, p.Z - drawn.Z);
            down = MathF.Max(down, drawn.Y - p.Y);
            f.Frame();
        }
        Assert.True(forward > 0.08f, $"the arm swung only {forward:0.000} m forward");
        Assert.True(down > 0.05f, $"the arm came down only {down:0.000} m");

        f.Advance(1.5f);
        Assert.Equal(2, f.Weapons.currentWeapon);
        // The next throw starts with a grenade in the hand again, drawn back from the start.
        f.Hold(InputNames.Grenade, true);
        f.Advance(0.8f);
        Assert.Equal("Pull", anim.CurrentState);
        // These are the same part objects that were hidden by the first throw, so they must have
        // been switched on again.
        Assert.All(held, p => Assert.True(Shown(p), "the second grenade is not in the hand"));
    }

    [Fact]
    public void A_grenade_held_on_after_a_throw_has_the_next_one_in_the_hand()
    {
        var f = Armed();
        f.RunPast(2.5f);
        f.Show(Weapons.GrenadeSlot);
        var grenade = f.Weapons.CurrentWeaponComponent!;
        Assert.True(grenade.throwsGrenade);
        f.Advance(1f);
        f.Hold(InputNames.Fire, true);
        f.Advance(0.5f);
        f.Hold(InputNames.Fire, false);
        f.Frame();
        Assert.Single(f.Engine.FindObjectsOfType<GrenadeProjectile>());
        // Unlike the Grenade button, a throw with Fire leaves the grenade slot selected.
        Assert.Equal(Weapons.GrenadeSlot, f.Weapons.currentWeapon);
        Assert.All(grenade.thrownParts, p => Assert.False(Shown(p)));
        f.Advance(0.8f);
        // One of the three is gone, so there is stock left to refill the hand.
        Assert.True(grenade.ammo > 0);
        Assert.All(grenade.thrownParts, p => Assert.True(Shown(p), $"'{p.Name}' did not come back to the hand"));
    }
}
