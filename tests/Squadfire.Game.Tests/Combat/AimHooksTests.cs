/*
 * Plays real mission scenes and checks what the player's view does to the kit: the target held by
 * the look controller, the crosshair's colour and health text, the shots fired, and the health
 * readout with its slow-motion hint. Most tests build a Range, aim it, place an enemy, ally or
 * plain box relative to the camera, run frames and read the result. Aiming switches the look
 * controller off so that nothing else turns the view, and tests of the controller's own steering
 * must switch it back on afterwards. Stored preferences go in through the preset, because they are
 * handed over when the mission is built.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>The game's hooks in the player's kit (aim assist, crosshair, automatic fire, health hint, headshots), in real mission scenes.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class AimHooksTests
{
    /// <summary>A mission with the soldiers frozen, past the first seconds (the gun is out), the view held by the test.</summary>
    private sealed class Range : IDisposable
    {
        public MissionWorld M { get; }
        public AssistedLook Look { get; }
        public Transform Camera { get; }

        public Range(int map = 1, int level = 1, Action<IKeyValueStore>? preset = null)
        {
            M = MissionWorld.Still(map, level, preset);
            // The lookup asks for the base type and the cast then throws if the scene carries any
            // other look controller, so a Range cannot be built without the assisted one.
            Look = (AssistedLook)M.Engine.Find("FPS Camera")!.GetComponent<LookController>()!;
            Camera = Squadfire.Engine.Camera.Main(M.Engine)!.Transform;
        }

        public GameStatManager C => M.Controller;
        public TargetingVitals Vitals => (TargetingVitals)M.Vitals;
        public Text HP => Vitals.HPText!.GetComponent<Text>()!;
        public Color Crosshair => Vitals.CrosshairImage!.Color;

        /// <summary>Points the view along a direction (the look controller is switched off) and runs a frame.</summary>
        public void Aim(Vector3 direction)
        {
            // The controller stays off after the call. Left on, it could turn the view away again
            // during the frame below.
            Look.Enabled = false;
            Look.Transform.Rotation = VectorMath.LookRotation(direction);
            M.Frame();
        }

        /// <summary>A level enemy, stood still 6 m ahead of the view, its torso on the view's height.</summary>
        public SoldierHealth EnemyAhead(float health = 100f)
        {
            // The view is levelled first because the enemy's place is worked out from the camera's
            // position and forward direction.
            Aim(new Vector3(0, 0, 1));
            var e = M.LiveEnemies()[0];
            // Dropping the height and normalising again keeps the 6 m horizontal, even if the
            // camera is pitched a little.
            var flat = Vector3.Normalize(new Vector3(Camera.Forward.X, 0, Camera.Forward.Z));
            var at = Camera.Position + flat * 6f;
            // The soldier's origin goes 1.2 m below the camera, which brings the torso, not the
            // feet, to the view's height.
            e.Transform.Position = new Vector3(at.X, Camera.Position.Y - 1.2f, at.Z);
            e.Transform.Rotation = VectorMath.LookRotation(-flat);
            e.health = health;
            // Runs a frame with the new place and health before the caller reads collider bounds
            // or aims at them.
            M.Frame();
            return e;
        }

        /// <summary>
        /// The centre is in world space and holds only for the enemy's present pose, so ask again
        /// after moving or turning it. Single throws unless exactly one box matches.
        /// </summary>
        public Vector3 Torso(SoldierHealth e) => e.GameObject.GetComponentsInChildren<HitBox>().Single(h => h.Name == "HitBox Torso").GetComponent<Collider>()!.Bounds.Center;
        /// <summary>
        /// Matching on the flag or the name still finds the head after a headshot has cleared the
        /// flag. A box that meets both conditions counts once.
        /// </summary>
        public Vector3 Head(SoldierHealth e) => e.GameObject.GetComponentsInChildren<HitBox>().Single(h => h.isHeadshot || h.Name == "HitBox Head").GetComponent<Collider>()!.Bounds.Center;

        public void AimAt(Vector3 point) => Aim(point - Camera.Position);

        /// <summary>
        /// Looked up on each read, so it follows a weapon change; keep it in a local to go on with
        /// the same gun.
        /// </summary>
        public WeaponBehaviour Gun => M.Engine.Find("FPS Weapons")!.GetComponent<PlayerWeapons>()!.CurrentWeaponComponent!;

        public void Dispose() => M.Dispose();
    }

    // ---- aim assist ----

    [Fact]
    public void With_no_enemy_at_the_start_aim_assist_has_no_target_and_the_mission_runs_on()
    {
        // The tutorial's level is built later, so the scene starts with no enemy at all.
        using var m = new MissionWorld(4, 0, intro: true);
        TutorialScript.ins!.OnMainPlayer();
        m.Frame();
        var look = m.Engine.Find("FPS Camera")!.GetComponent<LookController>()!;
        Assert.Empty(look.Targets);
        Assert.Null(look.c);
        // A further second of frames checks that the search for a target also copes with an empty
        // list over time, not just on the first frame.
        m.Advance(1f);
        Assert.Null(look.c);
        // Catches errors that were only logged, which would otherwise leave the test passing.
        Assert.DoesNotContain(m.World.Log.Recent, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void An_untouched_view_swings_to_a_target_in_sight_only_with_aim_assist_on(int autoAssist, bool swings)
    {
        // The stored value runs opposite to its name: 0 lets the view swing to the target and 1
        // keeps it still.
        using var r = new Range(preset: s => s.SetInt(Keys.AutoAssist, autoAssist));
        Assert.NotEmpty(r.Look.Targets);
        r.Aim(new Vector3(0, 0, 1));
        // A broad target 8 m ahead, its middle 6 degrees off the view: the view ray still meets it, so it is in sight.
        var target = new GameObject(r.M.Engine, "Target") { Tag = "Enemy" };
        var side = Vector3.Normalize(Vector3.Cross(VectorMath.Up, r.Camera.Forward));
        // The angle is atan(0.84 / 8), about 6 degrees. The box reaches 1.2 m to each side of its
        // middle, so the view ray passes 0.36 m inside its edge.
        target.Transform.Position = r.Camera.Position + r.Camera.Forward * 8f + side * 0.84f;
        target.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2f, 0.5f);
        // Set after aiming, since the frame run by Aim may itself change the held target.
        r.Look.c = target;
        r.Look.Enabled = true;
        float before = Angle(r.Camera.Forward, target.Transform.Position - r.Camera.Position);
        r.M.Advance(1f);
        float after = Angle(r.Camera.Forward, target.Transform.Position - r.Camera.Position);
        // If the controller had picked another target, the angles measured here would say nothing
        // about its steering.
        Assert.Same(target, r.Look.c);
        if (swings) Assert.True(after < 1f, $"view still {after:0.0} degrees off (was {before:0.0})");
        else Assert.InRange(after, before - 0.5f, before + 0.5f);
    }

    [Fact]
    public void A_touch_after_aim_assist_turns_the_view_on_from_where_it_points()
    {
        using var r = new Range();
        r.Aim(new Vector3(0, 0, 1));
        var target = new GameObject(r.M.Engine, "Target") { Tag = "Enemy" };
        var side = Vector3.Normalize(Vector3.Cross(VectorMath.Up, r.Camera.Forward));
        target.Transform.Position = r.Camera.Position + r.Camera.Forward * 8f + side * 0.84f;
        target.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2f, 0.5f);
        r.Look.c = target;
        r.Look.Enabled = true;
        r.M.Advance(1f);
        // Taken after the swing. If the touch went on from the direction held before it, the view
        // would jump back about 6 degrees, far over the 1 degree allowed below.
        var assisted = r.Camera.Forward;
        // The look axes stay untouched, so any turn from here on comes from the touch itself and
        // not from a drag.
        r.M.Engine.Input.SetButton(InputNames.Test, true, "test");
        r.M.Advance(0.5f);
        r.M.Engine.Input.SetButton(InputNames.Test, false, "test");
        Assert.True(Angle(assisted, r.Camera.Forward) < 1f, $"the touch swung the view {Angle(assisted, r.Camera.Forward):0.0} degrees away");
    }

    [Fact]
    public void The_look_input_turns_the_view_only_while_the_look_pad_button_is_held()
    {
        // Aim assist is off here, so only the look input can account for a turn.
        using var r = new Range(preset: s => s.SetInt(Keys.AutoAssist, 1));
        var input = r.M.Engine.Input;
        var before = r.Camera.Forward;
        input.SetAxis(InputNames.LookX, 2f, "test");
        r.M.Advance(0.5f);
        Assert.True(Angle(before, r.Camera.Forward) < 0.5f);
        // The axis still stands at 2 from before; the button is the only thing that changes
        // between the two measurements.
        input.SetButton(InputNames.Test, true, "test");
        r.M.Advance(0.5f);
        input.SetAxis(InputNames.LookX, 0f, "test");
        input.SetButton(InputNames.Test, false, "test");
        Assert.True(Angle(before, r.Camera.Forward) > 10f);
    }

    [Fact]
    public void The_crouch_button_shows_the_stance_a_press_leads_to()
    {
        using var r = new Range();
        var input = r.M.World.Get<InputMapper>();
        // One of the two pictures shows at a time: CrouchStand before the press, CrouchSit once
        // the body is crouched.
        Assert.True(input.CrouchStand!.ActiveSelf);
        Assert.False(input.CrouchSit!.ActiveSelf);
        r.M.Engine.Input.PressButtonOnce(InputNames.Crouch, "test");
        r.M.Advance(0.3f);
        Assert.True(r.M.World.Get<PlayerBody>().crouched);
        Assert.False(input.CrouchStand.ActiveSelf);
        Assert.True(input.CrouchSit.ActiveSelf);
    }

    /// <summary>
    /// Gives the unsigned angle in degrees, 0 to 180. The clamp is needed because rounding can push
    /// the dot product of two equal directions just above 1, where Acos returns NaN and the
    /// comparisons fail. Neither vector may be zero.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    // ---- crosshair ----

    [Fact]
    public void The_crosshair_turns_red_on_an_enemy_stays_red_on_open_sky_and_turns_green_on_anything_else()
    {
        using var r = new Range();
        var enemy = r.EnemyAhead(37.2f);
        r.AimAt(r.Torso(enemy));
        Assert.Equal(TargetingVitals.EnemyColour, r.Crosshair);
        Assert.True(r.Vitals.HPText!.ActiveSelf);
        Assert.Equal("HP: 38%", r.HP.Value);
        // The look controller's target becomes the hit box under the crosshair, not the soldier's
        // root object.
        Assert.Equal("HitBox Torso", r.Look.c!.Name);

        // Almost straight up, where the ray meets nothing, so the last colour and text remain. The
        // small forward part keeps the direction from being parallel to the up axis, which would
        // leave the heading undefined.
        r.Aim(new Vector3(0, 1, 0.05f));
        Assert.Equal(TargetingVitals.EnemyColour, r.Crosshair);
        Assert.True(r.Vitals.HPText.ActiveSelf);

        // About 68 degrees below level, so the ray meets something that is not an enemy; that
        // resets the colour and hides the text.
        r.Aim(new Vector3(0, -1, 0.4f));
        Assert.Equal(TargetingVitals.ClearColour, r.Crosshair);
        Assert.False(r.Vitals.HPText.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, "HP: 0%")]
    [InlineData(-12f, "HP: 0%")]
    [InlineData(0.2f, "HP: 1%")]
    [InlineData(100f, "HP: 100%")]
    public void The_enemys_health_under_the_crosshair_is_rounded_up_and_never_below_0(float health, string shown)
    {
        using var r = new Range();
        var enemy = r.EnemyAhead();
        // Written straight to the field, so no damage or death handling runs and the readout can
        // be checked at 0 and below. Rounding up means 0.2 reads 1%, so a living enemy is not
        // shown with 0%.
        enemy.health = health;
        r.AimAt(r.Torso(enemy));
        Assert.Equal(shown, r.HP.Value);
    }

    [Fact]
    public void The_ally_under_the_crosshair_changes_nothing()
    {
        using var r = new Range();
        // Looking down first gives a known start: clear colour, hidden text. Any change after that
        // must come from the ally.
        r.Aim(new Vector3(0, -1, 0.4f));
        var ally = r.M.Engine.FindWithTag("Helper")!;
        // With its behaviour off, the ally stays where it is put.
        ally.GetComponent<TacticalSoldier>()!.Enabled = false;
        var flat = Vector3.Normalize(new Vector3(r.Camera.Forward.X, 0, r.Camera.Forward.Z));
        ally.Transform.Position = new Vector3(r.Camera.Position.X, r.Camera.Position.Y - 1.2f, r.Camera.Position.Z) + flat * 5f;
        var before = r.Look.c;
        r.Aim(ally.GetComponentsInChildren<HitBox>().Single(h => h.Name == "HitBox Torso").GetComponent<Collider>()!.Bounds.Center - r.Camera.Position);
        Assert.Equal(TargetingVitals.ClearColour, r.Crosshair);
        Assert.False(r.Vitals.HPText!.ActiveSelf);
        Assert.Same(before, r.Look.c);
    }

    [Fact]
    public void The_players_own_body_between_the_view_and_an_enemy_does_not_turn_the_crosshair_green()
    {
        // As in third person, where the view looks past the player's own capsule.
        using var r = new Range();
        var enemy = r.EnemyAhead();
        r.AimAt(r.Torso(enemy));
        var player = r.Vitals.Transform;
        var flat = Vector3.Normalize(new Vector3(r.Camera.Forward.X, 0, r.Camera.Forward.Z));
        // Puts the player's body 1.5 m ahead of the camera, well short of the enemy at 6 m.
        player.Position = new Vector3(r.Camera.Position.X, player.Position.Y, r.Camera.Position.Z) + flat * 1.5f;
        r.AimAt(r.Torso(enemy));
        var world = PhysicsWorld.Of(r.M.Engine);
        // Proves the setup: a ray that skips no layer does meet the player first. Without this
        // check the test could pass with the body out of the way.
        Assert.True(world.Raycast(r.Camera.Position, r.Camera.Forward, out var hit, 3f, LayerMask.Everything, QueryTriggerInteraction.Collide));
        Assert.Equal(Layers.Player, hit.Collider.GameObject.Layer);
        r.M.Frame();
        Assert.Equal(TargetingVitals.EnemyColour, r.Crosshair);
        Assert.True(r.Vitals.HPText!.ActiveSelf);
    }

    // ---- automatic fire ----

    [Theory]
    [InlineData("torso", 100f, true)]
    [InlineData("beside", 100f, false)]
    [InlineData("torso", 0f, false)]
    public void Automatic_fire_shoots_a_living_enemys_hit_box_and_never_its_detection_box(string where, float health, bool fires)
    {
        using var r = new Range(preset: s => s.SetInt(Keys.AutoShoot, 1));
        var enemy = r.EnemyAhead(health);
        var side = Vector3.Normalize(Vector3.Cross(VectorMath.Up, r.Camera.Forward));
        // Half a metre to the side misses the torso but still lands in the detection box, which
        // the check below confirms before any shots are counted.
        var point = where == "torso" ? r.Torso(enemy) : r.Torso(enemy) + side * 0.5f;
        r.AimAt(point);
        if (where == "beside") Assert.Equal(HitBox.DetectionName, r.Look.c!.Name);
        int before = r.Gun.bulletsLeft;
        r.M.Advance(0.5f);
        // The crosshair is red in all three cases, so its colour alone does not decide whether the
        // gun fires.
        Assert.Equal(TargetingVitals.EnemyColour, r.Crosshair);
        if (fires) Assert.True(r.Gun.bulletsLeft < before, "no shot was fired");
        else Assert.Equal(before, r.Gun.bulletsLeft);
    }

    [Fact]
    public void The_torso_always_meets_a_ray_before_the_detection_box_from_any_side()
    {
        using var r = new Range();
        var enemy = r.EnemyAhead();
        var world = PhysicsWorld.Of(r.M.Engine);
        for (int yaw = 0; yaw < 360; yaw += 30)
        {
            enemy.Transform.Rotation = VectorMath.Euler(0, yaw, 0);
            // The frame lets the colliders follow the new rotation before their bounds are read.
            r.M.Frame();
            var torso = r.Torso(enemy);
            // The mask is each layer except the player, weapon and ignore-raycast ones. Triggers
            // count as hits, so a trigger box in front of the torso would be reported and fail the
            // test.
            Assert.True(world.Raycast(r.Camera.Position, torso - r.Camera.Position, out var hit, 20f, ~((1 << Layers.Player) | (1 << Layers.Weapon) | (1 << Layers.IgnoreRaycast)), QueryTriggerInteraction.Collide));
            Assert.Equal("HitBox Torso", hit.Collider.GameObject.Name);
        }
    }

    // ---- headshots and detection boxes ----

    [Fact]
    public void A_head_counts_one_headshot_then_takes_hits_as_an_ordinary_head()
    {
        using var r = new Range();
        // Health far above the usual 100 lets the enemy live through three shots to the head.
        var enemy = r.EnemyAhead(1000f);
        r.AimAt(r.Head(enemy));
        var gun = r.Gun;
        // Without spread each shot goes where the view points, so a miss cannot explain the count.
        gun.spread = 0f;
        gun.zoomSpread = 0f;
        var head = enemy.GameObject.GetComponentsInChildren<HitBox>().Single(h => h.Name == "HitBox Head");
        for (int i = 0; i < 3; i++)
        {
            gun.Fire();
            r.M.Advance(0.5f);
        }
        Assert.True(enemy.health < 1000f);
        Assert.False(head.isHeadshot);
        Assert.Equal(1, r.C.TotalNumberOfHeadshots);
    }

    [Fact]
    public void A_detection_box_takes_no_damage_whatever_calls_it()
    {
        using var r = new Range();
        var enemy = r.EnemyAhead();
        // Passing true includes inactive children, so the box is found even if it is switched off.
        var box = enemy.GameObject.GetComponentsInChildren<HitBox>(true).Single(h => h.IsDetectionBox);
        box.Damage(50f);
        box.ApplyDamage(new KitDamage(50f, box.Transform.Position, Vector3.UnitZ));
        Assert.Equal(100f, enemy.health);
    }

    // ---- health readout and the health hint ----

    [Theory]
    [InlineData(24f, 0, 1f, 0.5f, true)]
    [InlineData(25f, 0, 1f, 1f, false)]
    [InlineData(24f, 0, 0f, 0f, false)]
    [InlineData(24f, 1, 1f, 1f, false)]
    public void Below_a_quarter_the_health_hint_slows_the_game_only_while_it_runs(float hp, int done, float timeScale, float after, bool hints)
    {
        // A stored 1 marks the hint as already done. The four cases are a hint that runs, health
        // of exactly 25, which is not below a quarter, a game already frozen at 0, which must stay
        // frozen, and a hint done before.
        using var r = new Range(preset: s => s.SetInt(Keys.HealthTutorial, done));
        r.Vitals.hitPoints = hp;
        r.M.Engine.Time.TimeScale = timeScale;
        r.M.Frame();
        var bar = r.Vitals.HealthImage!.GetComponent<Image>()!;
        Assert.Equal(hp / 100f, bar.FillAmount, 3);
        Assert.Equal(hp < 25f ? TargetingVitals.HealthLow : TargetingVitals.HealthGood, bar.Color);
        Assert.Equal(((int)hp).ToString() + "%", r.Vitals.TextOfHealth!.Value);
        Assert.Equal(after, r.M.Engine.Time.TimeScale);
        var button = r.C.HealthButton!;
        Assert.Equal(hints, button.Transform.Find("Hand")!.GameObject.ActiveSelf);
        Assert.Equal(hints, button.Transform.Find("Arrow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_health_hint_ends_with_a_health_kit_and_never_undoes_the_failure_freeze()
    {
        using var r = new Range();
        r.Vitals.hitPoints = 20f;
        r.M.Frame();
        Assert.Equal(0.5f, r.M.Engine.Time.TimeScale);
        // The kit ends the hint on the next frame: full speed returns and the store records it as
        // done.
        r.C.GiveHealth();
        r.M.Frame();
        Assert.Equal(1f, r.M.Engine.Time.TimeScale);
        Assert.Equal(1, r.M.Store.GetInt(Keys.HealthTutorial));

        // A second mission is needed because the first has its hint marked as done. Here health
        // also falls below a quarter, yet the time scale must stay 0 and not go to the hint's 0.5.
        using var d = new Range();
        d.Vitals.ApplyDamage(200f);
        d.M.Advance(0.5f);
        Assert.True(d.C.Failed);
        Assert.Equal(0f, d.M.Engine.Time.TimeScale);
    }

    // ---- crosshair size ----

    [Fact]
    public void The_crosshair_spreads_while_moving_and_draws_in_when_still()
    {
        using var r = new Range();
        var top = r.Vitals.CrosshairObj!.Transform.Find("Top")!.GameObject.GetComponent<RectTransform>()!;
        // An axis keeps its value until it is set again, so the player walks through the whole 0.4
        // s.
        r.M.Engine.Input.SetAxis(InputNames.MoveY, 1f, "test");
        r.M.Advance(0.4f);
        Assert.False(r.Vitals.CrosshairFlag);
        // The top piece's offset is the spread with its sign turned, compared to one decimal
        // because the piece moves towards it over time.
        Assert.Equal(-AimHud.LargeSpread, top.AnchoredPosition.Y, 1);
        r.M.Engine.Input.SetAxis(InputNames.MoveY, 0f, "test");
        r.M.Advance(0.4f);
        Assert.True(r.Vitals.CrosshairFlag);
        Assert.Equal(-AimHud.SmallSpread, top.AnchoredPosition.Y, 1);
    }
}
