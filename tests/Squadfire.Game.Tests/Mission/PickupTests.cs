/*
 * Plays pickups in a loaded mission on map 1 whose soldiers are frozen, so they neither move nor
 * shoot while a test measures. Most tests put a pickup in front of the player with Ahead, then
 * grant it either by walking the player onto it with Walk or by calling PickupWork directly. The
 * effect is read from the mission's controller, vitals and weapons. Each test owns its world and
 * disposes it at the end, and the shared collection keeps xUnit from running these classes in
 * parallel, which matters because TutorialScript.ins is static.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Mission;

/// <summary>Pickups in a real mission: who can take them, what each kind grants, once, and the watch buttons.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class PickupTests
{
    private static MissionWorld Mission(int level = 1)
    {
        return MissionWorld.Still(1, level);
    }

    private static PlayerWeapons Weapons(MissionWorld m) => m.Engine.Find("FPS Weapons")!.GetComponent<PlayerWeapons>()!;

    /// <summary>A pickup on the ground 2 m ahead of the player.</summary>
    private static Pickup Ahead(MissionWorld m, DropKind kind)
    {
        var player = m.Vitals.Transform;
        var go = Pickups.Build(null, kind, hidden: false);
        // Only the level part of the facing counts, so a tilted view cannot lift or sink the
        // pickup; it lies at the player's own height.
        go.Transform.Position = player.Position + Flat(player.Forward) * 2f;
        m.Frame();
        return go.GetComponent<Pickup>()!;
    }

    /// <summary>
    /// Normalizing after Y is dropped keeps the length at 1, so a factor means metres along the
    /// ground: (0.6, -0.8, 0) becomes (1, 0, 0). The input must not be vertical, since a zero
    /// vector normalizes to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>Walks the player forward (or back) with the movement input for a while.</summary>
    private static void Walk(MissionWorld m, float forward, float seconds)
    {
        m.Engine.Input.SetAxis(InputNames.MoveY, forward, "test");
        m.Advance(seconds);
        // The axis goes back to zero under the same source name, so that a later Advance does not
        // keep the player walking.
        m.Engine.Input.SetAxis(InputNames.MoveY, 0f, "test");
        m.Frame();
    }

    [Fact]
    public void Colliders_other_than_the_player_change_nothing_and_any_collider_leaving_hides_the_shared_button()
    {
        using var m = Mission();
        var pickup = Ahead(m, DropKind.Coin);
        var watch = TutorialScript.ins!.WatchButton!;
        var crate = new GameObject(m.Engine, "Crate");
        // From the side, so it passes over the pickup and never near the player.
        crate.Transform.Position = pickup.Transform.Position + new Vector3(-3f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var body = crate.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity and forces, so the crate stays at its height and moves
        // only through MovePosition.
        body.IsKinematic = true;
        // Sixty moves of 0.1 m add up to 6 m at most, enough to go from 3 m on one side of the
        // pickup to 3 m on the other.
        for (int i = 0; i < 60; i++)
        {
            body.MovePosition(crate.Transform.Position + new Vector3(0.1f, 0f, 0f));
            m.Frame();
        }
        Assert.False(pickup.Granted);
        Assert.True(pickup.Droppage!.ActiveSelf);
        Assert.Equal(0, m.Controller.TotalNumberOfCoinsPickedUp);

        watch.SetActive(true);
        m.Engine.Destroy(crate);
        var other = new GameObject(m.Engine, "Passer");
        other.Transform.Position = pickup.Transform.Position + new Vector3(0f, 0.6f, 0f);
        other.AddComponent<SphereCollider>().Radius = 0.2f;
        var passer = other.AddComponent<Rigidbody>();
        passer.IsKinematic = true;
        m.Frame();
        m.Frame();
        // Switched on again once the passer has been inside the pickup for two frames, so only its
        // leaving can explain the hidden button below.
        watch.SetActive(true);
        passer.MovePosition(pickup.Transform.Position + new Vector3(0f, 0.6f, 5f));
        m.Frame();
        m.Frame();
        Assert.False(watch.ActiveSelf);
    }

    [Fact]
    public void Walking_onto_a_coin_counts_it_once_shows_the_shared_button_briefly_and_removes_the_item()
    {
        using var m = Mission();
        var pickup = Ahead(m, DropKind.Coin);
        var item = pickup.GameObject;
        var watch = TutorialScript.ins!.WatchButton!;
        // The coin lies 2 m ahead, so 0.8 s of full forward input has to bring the player onto it.
        Walk(m, 1f, 0.8f);
        Assert.True(pickup.Granted);
        Assert.Equal(1, m.Controller.TotalNumberOfCoinsPickedUp);
        Assert.False(pickup.Droppage!.ActiveSelf);
        Assert.True(watch.ActiveSelf);
        Assert.Equal("+1 COIN", m.World.Object(PickupFlourish.ToastName).GetComponent<Text>()!.Value);
        Assert.NotNull(m.Engine.Find("Pickup Flourish"));

        // Steps off and onto the same spot again while the item may still exist; the count has to
        // stay at 1.
        Walk(m, -1f, 0.8f);
        Walk(m, 1f, 0.8f);
        Assert.Equal(1, m.Controller.TotalNumberOfCoinsPickedUp);
        // Together with the two walks, about 4.1 s have passed since the first checks; by then the
        // item is destroyed and the button hidden.
        m.Advance(2.5f);
        Assert.True(item.IsDestroyed);
        Assert.False(watch.ActiveSelf);
    }

    /// <summary>
    /// PickupWork itself does not stop a second grant: two calls count two coins. The once-only
    /// rule that the walking test sees is therefore applied before this routine is reached.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Each_call_of_the_grant_routine_of_a_coin_counts_a_coin(int calls, int coins)
    {
        using var m = Mission();
        var pickup = Ahead(m, DropKind.Coin);
        for (int i = 0; i < calls; i++) pickup.PickupWork();
        Assert.Equal(coins, m.Controller.TotalNumberOfCoinsPickedUp);
    }

    /// <summary>
    /// Each row gives hit points before and after, whether a gun is selected, and the rounds added
    /// to the weapon held before. Health adds 15 but stops at 100, so 50 becomes 65 and 95 becomes
    /// 100. Combo_Ammo brings a gun yet adds nothing to the old weapon, and a name like Grenade,
    /// which matches no kind, grants nothing.
    /// </summary>
    [Theory]
    [InlineData("Ammo", 80f, 80f, false, 10)]
    [InlineData("Health", 50f, 65f, false, 0)]
    [InlineData("Health", 95f, 100f, false, 0)]
    [InlineData("Gun", 80f, 80f, true, 0)]
    [InlineData("Combo_Ammo", 80f, 80f, true, 0)]
    [InlineData("Combo_Health", 90f, 100f, true, 0)]
    [InlineData("Grenade", 80f, 80f, false, 0)]
    [InlineData("", 80f, 80f, false, 0)]
    public void Each_kind_grants_what_its_name_says(string name, float hpBefore, float hpAfter, bool gun, int rounds)
    {
        using var m = Mission();
        var w = Weapons(m);
        // Kept from before the grant, because a gun pickup changes the current weapon and the
        // rounds must be compared on the same one.
        var held = w.CurrentWeaponComponent!;
        int slot = w.currentWeapon;
        int bullets = held.bulletsLeft;
        m.Vitals.hitPoints = hpBefore;
        var pickup = Ahead(m, DropKind.Coin);
        // The grant follows PickupName and not the kind the object was built as, which is why the
        // coin count stays at zero below.
        pickup.PickupName = name;
        pickup.PickupWork();
        m.Advance(1f);
        Assert.Equal(hpAfter, m.Vitals.hitPoints);
        Assert.Equal(bullets + rounds, held.bulletsLeft);
        Assert.Equal(0, m.Controller.TotalNumberOfCoinsPickedUp);
        Assert.NotNull(m.Engine.Find("Pickup Sound"));
        if (gun) Assert.InRange(w.currentWeapon, 3, 5);
        else Assert.Equal(slot, w.currentWeapon);
        bool heal = name is "Health" or "Combo_Health";
        Assert.Equal(heal, m.Controller.HealthParticle!.ActiveSelf);
        // A pickup's heal never locks the health button.
        Assert.True(m.Controller.HealthButton!.Interactable);
    }

    [Fact]
    public void A_heal_does_not_raise_a_fallen_player()
    {
        using var m = Mission();
        var pickup = Ahead(m, DropKind.Health);
        // Far more than full health, so the player is at 0 before a grant that would otherwise add
        // 15.
        m.Vitals.ApplyDamage(500f);
        pickup.PickupWork();
        Assert.Equal(0f, m.Vitals.hitPoints);
    }

    [Fact]
    public void A_fallen_enemy_reveals_a_pickup_that_the_player_can_take()
    {
        using var m = Mission(level: 2);
        var enemy = m.LiveEnemies()[0];
        var player = m.Vitals.Transform;
        // Puts the enemy close in front of the player, so that what it drops lies where the walk
        // below leads.
        enemy.Transform.Position = player.Position + Flat(player.Forward) * 1.5f - new Vector3(0.6f, 0f, 0.3f);
        m.Frame();
        enemy.Kill();
        m.Frame();
        var drop = Assert.Single(m.Engine.FindObjectsOfType<Pickup>(), p => p.GameObject.ActiveInHierarchy);
        // Without a parent the drop no longer depends on the enemy's object and is not removed
        // along with it.
        Assert.Null(drop.Transform.Parent);
        // Level 2 is even: one of the first half of the drops, a coin or ammunition.
        Assert.Contains(drop.PickupName, new[] { "Coin", "Ammo" });
        Walk(m, 1f, 1.2f);
        Assert.True(drop.Granted);
    }

    [Fact]
    public void Every_kind_looks_different()
    {
        using var m = Mission();
        var looks = Enum.GetValues<DropKind>().Select(k =>
        {
            var go = Pickups.Build(null, k, hidden: false);
            // A look is the set of part names with their colours, sorted so that child order does
            // not matter. Kinds that differed only in size or position would count as equal.
            var parts = go.GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name + ":" + r.Material!.Color).OrderBy(x => x);
            return string.Join("|", parts);
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Video_pickups_are_not_there_without_a_rewarded_ad_component()
    {
        using var m = Mission();
        var video = m.Engine.FindObjectsOfType<Pickup1>(true);
        // Needed because Assert.All passes on an empty list. The search is told to include
        // inactive objects, as the parents checked next are switched off.
        Assert.NotEmpty(video);
        Assert.All(video, v => Assert.False(v.Transform.Parent!.GameObject.ActiveSelf));
    }
}
