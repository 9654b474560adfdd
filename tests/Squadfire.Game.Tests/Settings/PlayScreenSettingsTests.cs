/*
 * Checks that a change to the player's settings, once committed, alters the live objects it
 * concerns: camera, sights, crosshair, touch buttons, HUD text, muzzle lights and hurt flash.
 * Tests of the rig and its HUD build a CombatFixture through Range, which can apply settings
 * before handing the fixture over, while those that need enemies or the mission's own canvas build
 * a MissionWorld. The usual path is to edit Current, call Commit, run frames where the effect
 * needs time, then read the engine component itself. Seen and Apart need no engine: they simulate
 * a colour deficiency to measure how well the palette colours separate. The collection attribute
 * keeps these tests from running in parallel with others in the same collection.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Combat;
using Squadfire.Game.Tests.Mission;

namespace Squadfire.Game.Tests.Settings;

/// <summary>View, crosshair, colour vision, layout, text size and flashes reaching the player's rig and play screen.</summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public class PlayScreenSettingsTests
{
    /// <summary>
    /// The fixture is built first and the callback's edits are committed onto the finished rig, so
    /// a test using the callback covers settings reaching objects that already exist. Without a
    /// callback nothing is committed and the defaults stay. Half a second then runs in both cases,
    /// so callers receive a rig that has already had frames.
    /// </summary>
    private static CombatFixture Range(Action<PlayerSettings>? before = null)
    {
        // Settings held in memory start without a player's file, so one test's commits cannot leak
        // into another through the disk.
        var engineSettings = SettingsFile.InMemory();
        CombatFixture? f = null;
        f = new CombatFixture(CombatFixture.Owning(2, 0, 2), hud: true, settings: engineSettings);
        var settings = PlayerSettings.Of(f.Engine);
        if (before != null)
        {
            before(settings);
            settings.Commit();
        }
        f.Advance(0.5f);
        return f;
    }

    private static Camera MainCamera(CombatFixture f) => f.Rig.MainCamera.GetComponent<Camera>()!;

    [Theory]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(100f)]
    public void The_field_of_view_reaches_the_camera_and_aiming_still_zooms_in(float fov)
    {
        // Here the change comes after the rig has been running, the case of a player altering the
        // view in mid-game. The camera gets a second to arrive, and the comparison is to one
        // decimal place.
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        settings.Current.View.FieldOfView = fov;
        settings.Commit();
        f.Advance(1f);
        Assert.Equal(fov, MainCamera(f).FieldOfView, 1);

        f.Hold(Squadfire.Kits.TouchControls.InputNames.Zoom, true);
        // The zoom input stays held for three seconds before the reading. The bound is relative to
        // the chosen view: at 60 the aimed view must be under 55, at 100 under 95, so a zoom that
        // ignored the setting or barely moved would fail.
        f.RunPast(3f);
        Assert.True(MainCamera(f).FieldOfView < fov - 5f, $"aimed {MainCamera(f).FieldOfView}");
    }

    [Fact]
    public void A_stored_field_of_view_is_the_cameras_from_the_first_frame()
    {
        var f = Range(s => s.Current.View.FieldOfView = 95f);
        Assert.Equal(95f, MainCamera(f).FieldOfView, 1);
        // The sights keep their own resting view besides the camera's. Both must hold 95, or the
        // view would come back from aiming to a different width than the player chose.
        Assert.Equal(95f, f.Rig.Sights.defaultFov);
    }

    [Fact]
    public void Head_bob_off_and_camera_shake_reach_the_sights_and_the_camera()
    {
        var f = Range(s =>
        {
            s.Current.View.HeadBob = false;
            s.Current.View.CameraShake = 0.2f;
        });
        Assert.Equal(Vector2.Zero, f.Rig.Sights.camPositionBobAmt);
        Assert.Equal(Vector3.Zero, f.Rig.Sights.camAngleBobAmt);
        Assert.Equal(0.2f, f.Rig.CameraControl.kickScale);
        // Turning the bob on again must restore full amounts, which shows that switching it off
        // does not lose the way back. No frame runs in between, so Commit itself has to deliver
        // the value.
        var settings = PlayerSettings.Of(f.Engine);
        settings.Current.View.HeadBob = true;
        settings.Commit();
        Assert.Equal(Vector2.One, f.Rig.Sights.camPositionBobAmt);
    }

    // Colour-blind simulation (Machado, Oliveira and Fernandes 2009, full severity), on linear RGB.
    private static readonly Dictionary<ColourVision, float[,]> Simulation = new()
    {
        [ColourVision.Deuteranopia] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [ColourVision.Protanopia] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [ColourVision.Tritanopia] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Raises each channel to 2.2 to reach linear light, applies the 3x3 matrix, then encodes back
    /// with 1/2.2. Each matrix row sums to about 1, so greys come out unchanged. The clamp matters
    /// because some weights are negative: pure red under deuteranopia gives -0.0118 in blue, and a
    /// fractional power of a negative number is NaN. With the clamp that red becomes roughly (0.63,
    /// 0.56, 0).
    /// </summary>
    private static Vector3 Seen(ColourVision vision, Color c)
    {
        var m = Simulation[vision];
        var l = new Vector3(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));
        float Row(int i) => MathF.Pow(Math.Clamp(m[i, 0] * l.X + m[i, 1] * l.Y + m[i, 2] * l.Z, 0f, 1f), 1f / 2.2f);
        return new Vector3(Row(0), Row(1), Row(2));
    }

    /// <summary>
    /// Plain distance between the two simulated colours, from 0 for identical up to about 1.73 for
    /// black against white. Pure red and pure green, 1.41 apart to normal sight, shrink to about
    /// 0.47 under deuteranopia. The last two colours of the tuple play no part.
    /// </summary>
    private static float Apart(ColourVision vision, (Color OnTarget, Color OffTarget, Color, Color) colours) =>
        Vector3.Distance(Seen(vision, colours.OnTarget), Seen(vision, colours.OffTarget));

    [Theory]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void Each_colour_blind_preset_keeps_on_and_off_target_apart_for_its_own_vision(ColourVision vision)
    {
        var standard = AccessibilityPalette.For(ColourVision.Standard);
        var preset = AccessibilityPalette.For(vision);
        Assert.NotEqual(standard.OnTarget, preset.OnTarget);
        // The floor of 0.9 is a little over half the largest possible distance, and it holds for
        // all three deficiencies. A palette colour may be changed as long as this still passes for
        // the vision it serves.
        Assert.True(Apart(vision, preset) > 0.9f, $"{vision}: {Apart(vision, preset)}");
        // Red and green run together for the red-green deficiencies; their presets pull them well apart.
        if (vision != ColourVision.Tritanopia)
            Assert.True(Apart(vision, preset) > 1.3f * Apart(vision, standard), $"{vision}: preset {Apart(vision, preset)}, standard {Apart(vision, standard)}");
    }

    [Theory]
    [InlineData(ColourVision.Standard)]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void On_an_enemy_the_crosshair_takes_the_presets_on_target_colour_and_off_it_the_clear_one(ColourVision vision)
    {
        using var m = new MissionWorld(1, 1);
        // With soldiers and guns disabled, the enemy stays where the test puts it and nobody
        // shoots the player while the crosshair is being read.
        foreach (var soldier in m.Engine.FindObjectsOfType<Squadfire.Kits.TacticalAi.TacticalSoldier>()) soldier.Enabled = false;
        foreach (var gun in m.Engine.FindObjectsOfType<Squadfire.Kits.TacticalAi.SoldierGun>()) gun.Enabled = false;
        var settings = PlayerSettings.Of(m.Engine);
        settings.Current.Accessibility.ColourVision = vision;
        settings.Commit();
        m.Advance(2.5f);

        var look = m.Engine.Find("FPS Camera")!.GetComponent<Squadfire.Kits.Shooter.LookController>()!;
        var eye = Camera.Main(m.Engine)!.Transform;
        void Aim(Vector3 direction)
        {
            // The look controller is switched off before its transform is turned, so that it
            // cannot write its own rotation over the test's. The frame afterwards lets the
            // crosshair react to the new direction.
            look.Enabled = false;
            look.Transform.Rotation = VectorMath.LookRotation(direction);
            m.Frame();
        }
        // Looking level first gives the eye a forward direction with a real horizontal part.
        // Flattening a straight-down view would leave almost nothing to normalise.
        Aim(new Vector3(0, 0, 1));
        var enemy = m.LiveEnemies()[0];
        var flat = Vector3.Normalize(new Vector3(eye.Forward.X, 0, eye.Forward.Z));
        // The enemy goes 6 units ahead along the flattened view with its origin 1.2 below the eye,
        // turned to face the player.
        var at = eye.Position + flat * 6f;
        enemy.Transform.Position = new Vector3(at.X, eye.Position.Y - 1.2f, at.Z);
        enemy.Transform.Rotation = VectorMath.LookRotation(-flat);
        // A frame passes between moving the enemy and reading the torso collider, because the aim
        // is taken from the collider's bounds and not from the enemy's own position.
        m.Frame();
        var torso = enemy.GameObject.GetComponentsInChildren<Squadfire.Kits.TacticalAi.HitBox>().Single(h => h.Name == "HitBox Torso").GetComponent<Collider>()!.Bounds.Center;
        Aim(torso - eye.Position);

        var dot = m.Vitals.CrosshairImage!;
        var colours = AccessibilityPalette.For(vision);
        Assert.Equal(colours.OnTarget, dot.Color);
        if (vision == ColourVision.Standard) Assert.Equal(TargetingVitals.EnemyColour, dot.Color);
        // This direction points about 68 degrees below the horizon, well away from the torso, so
        // the crosshair must fall back to its resting colour.
        Aim(new Vector3(0, -1, 0.4f));
        Assert.Equal(colours.OffTarget, dot.Color);
    }

    [Fact]
    public void The_colour_blind_preset_changes_the_crosshairs_on_target_colour_and_its_resting_colour()
    {
        var f = Range();
        var palette = AccessibilityPalette.Of(f.Engine);
        var dot = f.Rig.Vitals.CrosshairImage!;
        Assert.Equal(AccessibilityPalette.For(ColourVision.Standard).OffTarget, dot.Color);
        // Taken before the preset changes, so the later inequality compares the old on-target
        // colour with the new one from the same palette object.
        var red = palette.Crosshair(onTarget: true);

        var settings = PlayerSettings.Of(f.Engine);
        settings.Current.Accessibility.ColourVision = ColourVision.Deuteranopia;
        settings.Commit();
        Assert.NotEqual(red, palette.Crosshair(onTarget: true));
        Assert.Equal(AccessibilityPalette.For(ColourVision.Deuteranopia).OnTarget, palette.Crosshair(onTarget: true));
        Assert.Equal(AccessibilityPalette.For(ColourVision.Deuteranopia).OffTarget, dot.Color);
        // Only active pieces are compared, since the current style decides which ones are shown.
        Assert.All(Pieces(f).Where(p => p.GameObject.ActiveSelf), p => Assert.Equal(dot.Color, p.Color));

        // A crosshair colour picked by hand replaces the preset's resting colour only. The
        // on-target colour still comes from the colour vision preset, so the two settings must
        // stay independent.
        settings.Current.Accessibility.CrosshairColour = CrosshairColour.Yellow;
        settings.Commit();
        Assert.Equal(AccessibilityPalette.ColourOf(CrosshairColour.Yellow), dot.Color);
        Assert.Equal(AccessibilityPalette.For(ColourVision.Deuteranopia).OnTarget, palette.OnTarget);
    }

    /// <summary>
    /// The order of names here is the order in which visible pieces are joined in the style test,
    /// so the strings in Styles must follow it. Hidden pieces are returned too, and a missing one
    /// fails at once.
    /// </summary>
    private static List<Image> Pieces(CombatFixture f) =>
        new[] { "Dot", "Ring", "Top", "Bottom", "Left", "Right" }
            .Select(n => f.Hud!.Crosshair.Transform.Find(n)!.GameObject.GetComponent<Image>()!).ToList();

    public static TheoryData<CrosshairStyle, string> Styles => new()
    {
        { CrosshairStyle.Cross, "Top Bottom Left Right" },
        { CrosshairStyle.CrossAndDot, "Dot Top Bottom Left Right" },
        { CrosshairStyle.Dot, "Dot" },
        { CrosshairStyle.Circle, "Dot Ring" },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void The_crosshair_style_shows_its_pieces_and_the_size_scales_them(CrosshairStyle style, string shown)
    {
        var f = Range(s =>
        {
            s.Current.Accessibility.Crosshair = style;
            s.Current.Accessibility.CrosshairSize = 2f;
        });
        var visible = Pieces(f).Where(p => p.GameObject.ActiveSelf).Select(p => p.GameObject.Name);
        Assert.Equal(shown, string.Join(" ", visible));
        var top = f.Hud!.Crosshair.Transform.Find("Top")!.GameObject.GetComponent<RectTransform>()!;
        // Position and size are exact expectations for size 2, so both the gap from the centre and
        // the length and thickness of the bar are pinned. A change to the crosshair's base
        // geometry has to be carried over here.
        Assert.Equal(new Vector2(0f, -40f), top.AnchoredPosition);
        Assert.Equal(new Vector2(8f, 32f), top.SizeDelta);
    }

    [Fact]
    public void A_moved_resized_faded_button_sits_where_the_player_put_it_and_still_takes_a_press()
    {
        var f = Range(s => s.Current.Touch.Set("FIRE", new TouchPlacement(new Vector2(-300f, -200f), 1.5f, 0.5f)));
        var fire = f.Hud!.Buttons["FIRE"].GetComponent<RectTransform>()!;
        // The stored offset is added to the button's own place: (-70, -70) plus (-300, -200) gives
        // (-370, -270). Scale multiplies the 240 square to 360, and the label follows at 240 *
        // 0.13 * 1.5 = 46.8.
        Assert.Equal(new Vector2(-370f, -270f), fire.AnchoredPosition);
        Assert.Equal(new Vector2(360f, 360f), fire.SizeDelta);
        Assert.Equal(0.5f, fire.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        var label = fire.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(240f * 0.13f * 1.5f, label.FontSize, 2);

        var events = f.Engine.RequireSystem<EventSystem>();
        // The touch point is read after the move, so the press only registers if the button's hit
        // area moved along with its picture. The release uses the same touch number 5.
        var at = fire.Rect.Center;
        f.Engine.Input.SetTouchReference(5, at, true);
        f.Frame();
        f.Frame();
        Assert.True(f.Engine.Input.GetButton(Squadfire.Kits.TouchControls.InputNames.Fire));
        f.Engine.Input.SetTouchReference(5, at, false);
        f.Frame();

        // The reset takes effect without a Commit or a frame, and must undo offset, scale and fade
        // together.
        PlayerSettings.Of(f.Engine).ResetTouch();
        Assert.Equal(new Vector2(-70f, -70f), fire.AnchoredPosition);
        Assert.Equal(new Vector2(240f, 240f), fire.SizeDelta);
        Assert.Equal(1f, fire.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        _ = events;
    }

    [Fact]
    public void The_hud_text_size_scales_the_play_screens_text()
    {
        var f = Range(s => s.Current.Accessibility.HudTextSize = 1.5f);
        // The sizes at scale 1 are 52 for ammo and 30 for health, so 1.5 expects 78 and 45.
        Assert.Equal(52f * 1.5f, f.Hud!.Ammo.FontSize, 2);
        Assert.Equal(30f * 1.5f, f.Hud.Health.FontSize, 2);
    }

    [Fact]
    public void Reduced_flashes_dim_the_muzzle_lights()
    {
        var f = Range();
        // Original intensities are stored next to the lights before anything changes, since each
        // weapon may have its own. Slots without a muzzle light are skipped, and the NotEmpty
        // check matters because Assert.All passes on an empty list.
        var lights = f.Rig.Slots.Where(w => w.muzzleLight != null).Select(w => (w.muzzleLight!, w.muzzleLight!.Intensity)).ToList();
        Assert.NotEmpty(lights);
        var settings = PlayerSettings.Of(f.Engine);
        settings.Current.Accessibility.ReducedFlashes = true;
        settings.Commit();
        Assert.All(lights, l => Assert.Equal(l.Item2 * PlayerViewSettings.ReducedFlashStrength, l.Item1.Intensity, 3));
        // Switching back must return the stored intensity, which fails if the dimmed value had
        // been taken as the new base.
        settings.Current.Accessibility.ReducedFlashes = false;
        settings.Commit();
        Assert.All(lights, l => Assert.Equal(l.Item2, l.Item1.Intensity, 3));
    }

    [Fact]
    public void The_layout_editors_list_matches_the_mission_play_screen()
    {
        using var m = new MissionWorld(1, 1);
        var controls = m.World.Object("Play Canvas/Controls").GetComponent<RectTransform>()!;
        // Inactive objects are searched as well, because a listed control may be hidden when the
        // mission starts. Anchor, offset and size are compared exactly, so moving a control on the
        // canvas means updating its entry in TouchControlList too.
        foreach (var spot in TouchControlList.Spots)
        {
            var rt = controls.GameObject.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.GameObject.Name == spot.Name);
            Assert.True(rt != null, $"{spot.Name} is not on the play screen");
            Assert.Equal((spot.Anchor, spot.Offset, spot.Size), (rt!.AnchorMin, rt.AnchoredPosition, rt.SizeDelta));
        }

        // A button inside a group (the weapon switch) is placed on its own; the sniper's fire button follows FIRE.
        var settings = PlayerSettings.Of(m.Engine);
        settings.Current.Touch.Set("GUN", new TouchPlacement(new System.Numerics.Vector2(-100f, 50f), 1f, 1f));
        settings.Current.Touch.Set("FIRE", new TouchPlacement(new System.Numerics.Vector2(-40f, 0f), 1f, 1f));
        settings.Commit();
        RectTransform Named(string name) => controls.GameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == name);
        // GUN moves by (-100, 50) to (-124, 240), which puts its untouched place at (-24, 190).
        // PISTOL has no stored placement of its own. FIRE ZOOM has none either, yet lands at
        // (-110, -70), which is FIRE's usual (-70, -70) with FIRE's offset of (-40, 0) added.
        Assert.Equal(new System.Numerics.Vector2(-124f, 240f), Named("GUN").AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(-186f, 190f), Named("PISTOL").AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(-110f, -70f), Named("FIRE ZOOM").AnchoredPosition);
    }

    [Fact]
    public void Reduced_flashes_soften_the_hurt_flash_in_a_mission()
    {
        using var m = new MissionWorld(1, 1);
        var settings = PlayerSettings.Of(m.Engine);
        settings.Current.Accessibility.ReducedFlashes = true;
        settings.Commit();
        Assert.Equal(PlayScreenSettings.ReducedHurtFlash, m.World.Get<PlayerHealthDisplay>().FlashStrength);
    }
}
