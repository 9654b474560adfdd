/*
 * Checks the player's single health pool and the arrows that show where damage came from. The
 * health tests build a world with a death counter in its scene, send damage in through different
 * routes, then read the pool from both the vitals and the damage handler. The arrow tests build a
 * world with a display and its own view transform, ask for arrows by sender, and step the engine
 * so that angle, colour and fading can be read back. The last test joins the halves: a real bullet
 * hurts the player, and its hook asks for the arrow.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Kits;

/// <summary>The indicator pack: the player's one health pool with its damage and death, and the direction arrows.</summary>
public sealed class DamageIndicatorTests
{
    /// <summary>
    /// Lives in the scene as a component and is never registered by hand, so a count above zero
    /// means the broadcast found it there.
    /// </summary>
    private sealed class DeathCounter : Behaviour, IPlayerDeathListener
    {
        public int Deaths;
        /// <summary>
        /// Starts at -1, which also passes the "below 1" check, so the reading only means something
        /// together with a death count of one.
        /// </summary>
        public float HitPointsSeen = -1f;
        public void OnPlayerDeath(PlayerDamageHandler player)
        {
            Deaths++;
            HitPointsSeen = player.health;
        }
    }

    private sealed class Listener : IDamageListener
    {
        /// <summary>
        /// The health is read from the player during the callback, so each entry shows whether the
        /// pool had already dropped when the listener was told.
        /// </summary>
        public readonly List<(float amount, string? sender, float healthAfter)> Heard = new();
        public void OnDamage(in DamageRecord damage, PlayerDamageHandler player) => Heard.Add((damage.Amount, damage.Sender?.Name, player.health));
    }

    private static (TacticalWorld w, DeathCounter deaths) World()
    {
        // Filled in by the scene callback, which must have run before the tuple is returned; the
        // short advance then lets the new components settle.
        DeathCounter deaths = null!;
        var w = new TacticalWorld(w => deaths = new GameObject(w.Engine, "Scripts").AddComponent<DeathCounter>());
        w.Advance(0.1f);
        return (w, deaths);
    }

    [Fact]
    public void A_damage_record_lowers_the_vitals_hit_points_and_tells_the_listeners()
    {
        var (w, deaths) = World();
        var listener = new Listener();
        w.DamageHandler.AddListener(listener);
        var shooter = new GameObject(w.Engine, "Shooter");
        w.DamageHandler.ReceiveDamage(new DamageRecord(12.5f, shooter));
        w.DamageHandler.ReceiveDamage(new DamageRecord(3f));

        // 100 - 12.5 - 3 = 84.5. The listener entries show the same steps, 87.5 and then 84.5, and
        // a record without a sender gives a null name.
        Assert.Equal(84.5f, w.Vitals.hitPoints, 3);
        Assert.Equal(w.Vitals.hitPoints, w.DamageHandler.health);
        Assert.Equal([(12.5f, "Shooter", 87.5f), (3f, (string?)null, 84.5f)], listener.Heard);
        Assert.Equal(0, deaths.Deaths);

        // Heals move the same pool.
        w.Vitals.Heal(10f);
        Assert.Equal(94.5f, w.DamageHandler.health, 3);
    }

    /// <summary>
    /// The ways hit points can reach zero: through the handler, by a fired projectile, by an
    /// explosion applied to the vitals, or by writing the pool itself.
    /// </summary>
    public enum Road { Record, PackBullet, Blast, SetDirectly }

    [Theory]
    [InlineData(Road.Record)]
    [InlineData(Road.PackBullet)]
    [InlineData(Road.Blast)]
    [InlineData(Road.SetDirectly)]
    public void Hit_points_reaching_zero_by_any_road_is_one_death_broadcast(Road road)
    {
        var (w, deaths) = World();
        int died = 0;
        w.DamageHandler.Died += _ => died++;
        switch (road)
        {
            case Road.Record:
                // 60 leaves 40, so the first record must not kill; the second takes the pool past
                // zero.
                w.DamageHandler.ReceiveDamage(new DamageRecord(60f));
                w.DamageHandler.ReceiveDamage(new DamageRecord(60f));
                break;
            case Road.PackBullet:
                var s = w.Soldier(SoldierSpec.Enemy() with { Damage = 150f, Inaccuracy = 0f }, new Vector3(0f, 0f, 8f), 180f);
                w.Advance(0.1f);
                // With its own behaviour off the soldier fires only when told to. Moving the last
                // shot into the past keeps the firing interval from refusing the shot, and zero
                // inaccuracy sends it straight at the aim point.
                s.Soldier.Enabled = false;
                s.Gun.lastShotTime = -10f;
                s.Gun.TryFire(new Vector3(0f, 1.2f, 0f));
                break;
            case Road.Blast:
                w.Vitals.ApplyDamage(new KitDamage(150f, Vector3.Zero, Vector3.UnitY, null, DamageKind.Explosion));
                break;
            case Road.SetDirectly:
                // Nothing here calls the handler, so the death has to be noticed during the frames
                // that follow.
                w.Vitals.hitPoints = 0f;
                break;
        }
        w.Advance(0.5f);
        // Damage after death must not raise a second death, which is why both counters are still
        // expected to be exactly one.
        w.DamageHandler.ReceiveDamage(new DamageRecord(10f));
        w.Advance(0.2f);

        Assert.True(w.DamageHandler.isDead);
        Assert.Equal(1, deaths.Deaths);
        Assert.Equal(1, died);
        Assert.True(deaths.HitPointsSeen < 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_record_of_no_damage_or_not_a_number_changes_nothing(float amount)
    {
        var (w, deaths) = World();
        var listener = new Listener();
        w.DamageHandler.AddListener(listener);
        // Zero, negative, NaN and infinite amounts must all be dropped before the pool or the
        // listeners are touched; a NaN let through would spoil every later subtraction.
        w.DamageHandler.ReceiveDamage(new DamageRecord(amount));
        Assert.Equal(100f, w.Vitals.hitPoints);
        Assert.Empty(listener.Heard);
        Assert.Equal(0, deaths.Deaths);
    }

    [Theory]
    // view at the origin looking along +Z; target; screen angle (0 top, clockwise)
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(-10f, 0f, -90f)]
    [InlineData(0f, -10f, 180f)]
    [InlineData(10f, 10f, 45f)]
    [InlineData(-10f, -10f, -135f)]
    public void An_arrow_points_where_the_sender_is_as_the_player_faces(float x, float z, float expected)
    {
        // The target is 3 units up while the expected angles are worked out on the flat, so height
        // must not matter: (10, 10) gives 45 degrees at any height.
        float angle = DamageIndicatorDisplay.ScreenAngle(Vector3.Zero, Vector3.UnitZ, new Vector3(x, 3f, z));
        // Comparing through DeltaAngle lets -180 and 180 count as the same direction.
        Assert.Equal(0f, Mathf.DeltaAngle(expected, angle), 3);
        // Turned right by 90 degrees, everything seems 90 degrees further left.
        float turned = DamageIndicatorDisplay.ScreenAngle(Vector3.Zero, Vector3.UnitX, new Vector3(x, 3f, z));
        // A sender at (10, 0) is at 90 degrees when facing +Z, and at 90 - 90 = 0, straight ahead,
        // when facing +X.
        Assert.Equal(0f, Mathf.DeltaAngle(expected - 90f, turned), 3);
    }

    /// <summary>
    /// Builds a world whose display reads its facing from a separate view object, so a test can
    /// turn the view without moving the player.
    /// </summary>
    private static (TacticalWorld w, DamageIndicatorDisplay display, Transform view) Display()
    {
        DamageIndicatorDisplay display = null!;
        Transform view = null!;
        var w = new TacticalWorld(w =>
        {
            var canvas = Ui.Canvas("Play Screen", engine: w.Engine);
            display = Ui.Node(canvas, "Damage Arrows", UiPlace.Stretch()).GameObject.AddComponent<DamageIndicatorDisplay>();
            view = new GameObject(w.Engine, "View").Transform;
            display.view = view;
        });
        w.Advance(0.1f);
        return (w, display, view);
    }

    [Fact]
    public void An_arrow_follows_its_sender_as_the_view_turns_and_fades_out()
    {
        var (w, display, view) = Display();
        var sender = new GameObject(w.Engine, "Sender");
        sender.Transform.Position = new Vector3(10f, 0f, 0f);
        DamageIndicators.Show(w.Engine, sender, Color.Red);
        // One frame lets the display place the arrow before it is read.
        w.Engine.Frame(1f / 60f);

        var arrow = Assert.Single(display.Arrows);
        Assert.Equal(90f, arrow.Angle, 2);
        var rt = arrow.Image.RectTransform;
        // At 90 degrees the arrow sits on the right of the circle: X close to the radius, Y close
        // to zero.
        Assert.True(rt.AnchoredPosition.X > display.radius * 0.99f && MathF.Abs(rt.AnchoredPosition.Y) < 1f, $"{rt.AnchoredPosition}");
        Assert.Equal(1f, arrow.Image.Color.A, 3);
        Assert.Equal(1f, arrow.Image.Color.R, 3);

        // A yaw of 90 turns the view to +X, where the sender stands, so the arrow has to swing
        // from 90 to 0.
        view.Rotation = VectorMath.Euler(0f, 90f, 0f);
        w.Engine.Frame(1f / 60f);
        Assert.Equal(0f, arrow.Angle, 1);

        var alphas = new List<float>();
        // Twelve steps of 0.15 s cover 1.8 s. The alphas may never rise beyond a tiny tolerance,
        // and at least one must lie between the ends, which rules out an arrow that simply
        // vanishes.
        for (int i = 0; i < 12; i++)
        {
            w.Advance(0.15f);
            alphas.Add(arrow.Image.Color.A);
        }
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First + 1e-4f), string.Join(", ", alphas));
        Assert.Contains(alphas, a => a is > 0.05f and < 0.95f);
        Assert.False(arrow.Live);
        Assert.False(arrow.Image.GameObject.ActiveSelf);
    }

    [Fact]
    public void Null_senders_are_ignored_and_a_repeated_sender_keeps_one_arrow()
    {
        var (w, display, _) = Display();
        DamageIndicators.Show(w.Engine, null);
        display.Show(null, Color.Red);
        w.Engine.Frame(1f / 60f);
        Assert.Equal(0, display.LiveCount);

        var sender = new GameObject(w.Engine, "Sender");
        sender.Transform.Position = new Vector3(0f, 0f, -5f);
        display.Show(sender);
        // The two waits add up to 2 s, longer than a single arrow lasts in the fade test, so one
        // still visible afterwards must have been restarted by the second request.
        w.Advance(1f);
        display.Show(sender, Color.White);
        w.Advance(1f);
        Assert.Equal(1, display.LiveCount);
        // The second request started the arrow again, in its colour.
        Assert.True(display.Arrows[0].Image.Color.A > 0.3f);
        Assert.Equal(1f, display.Arrows[0].Image.Color.B, 3);

        // A sender destroyed while its arrow shows leaves the arrow pointing at its last place.
        w.Engine.Destroy(sender);
        w.Engine.Frame(1f / 60f);
        // The sender was at (0, 0, -5), directly behind, where the angle may come out as 180 or
        // -180; hence the absolute value.
        Assert.Equal(180f, MathF.Abs(display.Arrows[0].Angle), 1);
    }

    [Fact]
    public void Many_senders_share_a_few_arrows_the_oldest_making_way()
    {
        var (w, display, _) = Display();
        display.maxArrows = 3;
        var senders = Enumerable.Range(0, 5).Select(i =>
        {
            var go = new GameObject(w.Engine, "S" + i);
            // Spreads the senders round a circle of radius 10, one radian apart, so no two share a
            // direction.
            go.Transform.Position = new Vector3(MathF.Sin(i), 0f, MathF.Cos(i)) * 10f;
            return go;
        }).ToList();
        foreach (var s in senders)
        {
            display.Show(s);
            // The pause gives each arrow a different age. S0 to S2 fill the three places, S3 then
            // replaces S0 and S4 replaces S1, leaving S2, S3 and S4.
            w.Advance(0.05f);
        }
        Assert.Equal(3, display.Arrows.Count);
        Assert.Equal(["S2", "S3", "S4"], display.Arrows.Where(a => a.Live).Select(a => a.Target!.Name).Order());
    }

    [Fact]
    public void Enemy_fire_at_the_player_shows_an_arrow_towards_the_shooter()
    {
        var (w, display, _) = Display();
        // At (-8, 0, 0) with a yaw of 90 the shooter faces the player along +X; seen from the
        // view, which looks along +Z, it is on the left, hence -90.
        var shooter = w.Spawn(SoldierSpec.Enemy() with { Inaccuracy = 0f, Projectile = AttackerBullet }, new Vector3(-8f, 0f, 0f), 90f);
        shooter.Soldier.Enabled = false;
        shooter.Gun.lastShotTime = -10f;
        Assert.True(shooter.Gun.TryFire(new Vector3(0f, 1.2f, 0f)));
        w.Advance(0.3f);
        Assert.True(w.Vitals.hitPoints < 100f);
        var arrow = Assert.Single(display.Arrows, a => a.Live);
        Assert.Same(shooter.Root, arrow.Target);
        Assert.Equal(-90f, arrow.Angle, 1);
    }

    /// <summary>Stands in for the game's attacker marker: on the player's damage, an arrow towards the shooter.</summary>
    private sealed class ArrowHook : Behaviour, IProjectileHook
    {
        /// <summary>
        /// GetShooter has to be called before DoThis, otherwise this is still null and the request
        /// for an arrow is ignored.
        /// </summary>
        private GameObject? _shooter;
        public void GetShooter(GameObject a) => _shooter = a;
        public void DoThis() => DamageIndicators.Show(Engine, _shooter, Color.Red);
    }

    /// <summary>
    /// The factory runs for each bullet made from the template and builds it in the current engine,
    /// so an engine must be current when the gun fires.
    /// </summary>
    private static readonly ObjectTemplate AttackerBullet = new("Arrow Bullet", () =>
    {
        var p = SoldierProjectile.Create(GameEngine.Current!);
        p.GameObject.AddComponent<ArrowHook>();
        return p.GameObject;
    });
}
