/*
 * Steps small scene effects frame by frame and checks what they leave on lights, materials,
 * objects and the GUI command list. Each test builds its own engine through Bare, adds a
 * component, sets its public fields before the first frame, then runs a counted number of frames.
 * Input goes through Press and Tap, which hold a key or touch for one frame and release it for
 * another. The frame-time choice is the exception to this isolation: it sits in a static field, so
 * the test that changes it puts it back.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game.Tests.Effects;

/// <summary>The scene effects on their own objects, in a bare engine stepped at 1/60 s.</summary>
public sealed class EffectsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fixed seed keeps runs repeatable, and ThrowOnComponentError lets an exception inside a
    /// component fail the test instead of passing as a log line. The logger is handed back for
    /// tests that check a warning.
    /// </summary>
    private static (GameEngine Engine, Logger Log) Bare()
    {
        var log = new Logger { Echo = false };
        return (new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = log }), log);
    }

    // A step that adds up exactly in binary, so the curve's last key time is reached on a known frame.
    private const float Step = 1f / 64f;

    /// <summary>
    /// The curve climbs from 0.2 to 2 in half a second. The default intensity of 0.7 differs from
    /// both ends, so a test can tell a reset from a value read off the first or last key.
    /// </summary>
    private static (Light Light, LightAnimation Anim) AnimatedLight(GameEngine engine, bool loop, bool disableAtEnd)
    {
        var go = new GameObject(engine, "Lamp");
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        var anim = go.AddComponent<LightAnimation>();
        anim.lightIntenseCurve = new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0f, 0.2f), new Keyframe(0.5f, 2f));
        anim.m_DefaultIntensity = 0.7f;
        anim.m_LoopAnimation = loop;
        anim.disableOnAnimEnd = disableAtEnd;
        return (light, anim);
    }

    [Fact]
    public void A_light_that_does_not_loop_switches_off_on_the_first_frame_after_its_last_key()
    {
        var (engine, _) = Bare();
        var (light, anim) = AnimatedLight(engine, loop: false, disableAtEnd: true);

        // Frames 1 to 33 evaluate the curve at 0, 1/64 ... 32/64 = its last key.
        engine.Frames(33, Step);
        Assert.True(light.Enabled);
        Assert.Equal(2f, light.Intensity, 3);
        engine.Frame(Step);

        Assert.False(light.Enabled);
        Assert.True(anim.lightIntenseAnimTime > 0.5f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_looping_light_starts_again_from_its_default_intensity(bool loop, bool disableAtEnd)
    {
        var (engine, _) = Bare();
        var (light, anim) = AnimatedLight(engine, loop, disableAtEnd);

        // Frame 34 is the first past the last key. A looping light spends it on the reset, showing
        // 0.7 with its time at 0, and does not switch off even when disableAtEnd is set.
        engine.Frames(34, Step);

        Assert.True(light.Enabled);
        Assert.Equal(0.7f, light.Intensity);
        Assert.Equal(0f, anim.lightIntenseAnimTime);
        // Sixteen more frames cover a quarter of a second, half the curve, so the light is
        // climbing again and has not reached another reset.
        engine.Frames(16, Step);
        Assert.InRange(light.Intensity, 0.2f, 2f);
        Assert.True(anim.lightIntenseAnimTime > 0f);
    }

    [Fact]
    public void A_light_that_neither_loops_nor_switches_off_stays_at_its_last_value()
    {
        var (engine, _) = Bare();
        var (light, _) = AnimatedLight(engine, loop: false, disableAtEnd: false);

        // 200 steps of 1/64 s make 3.125 s, more than six times the curve's length, so a late
        // switch-off or restart would show.
        engine.Frames(200, Step);

        Assert.True(light.Enabled);
        Assert.Equal(2f, light.Intensity, 3);
    }

    [Fact]
    public void The_lamp_fitting_dims_with_its_light_and_keeps_the_shared_material_as_it_was()
    {
        var (engine, _) = Bare();
        var shared = new Material("Tube") { Color = new Color(1f, 0.9f, 0.8f), Emission = new Color(0.5f, 0.5f, 0.5f), Unlit = true };
        var go = new GameObject(engine, "Lamp");
        go.AddComponent<MeshRenderer>().Material = shared;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        go.AddComponent<LightFitting>();
        // This frame runs the fitting once with the light still at its starting intensity, before
        // the test dims it.
        engine.Frame(Frame);

        light.Intensity = 0.5f;
        engine.Frame(Frame);
        var own = go.GetComponent<MeshRenderer>()!.Material!;
        // The fitting must work on its own copy of the material. Tinting the shared one would dim
        // every other object that uses it, which the last assertion also guards against.
        Assert.NotSame(shared, own);
        Assert.Equal(0.56f * 1f, own.Color.R, 3);
        light.Enabled = false;
        engine.Frame(Frame);

        Assert.Equal(0.12f * 0.9f, own.Color.G, 3);
        Assert.Equal(0.12f * 0.5f, own.Emission.B, 3);
        Assert.Equal(new Color(1f, 0.9f, 0.8f), shared.Color);
    }

    [Fact]
    public void A_sign_of_four_images_cycles_through_the_first_three_and_never_shows_the_fourth()
    {
        var (engine, _) = Bare();
        var images = Enumerable.Range(0, 4).Select(k => new GameObject(engine, $"Led{k}")).ToArray();
        // With all images off at the start, the one found lit in each frame must have been
        // switched on by the sign.
        foreach (var image in images) image.SetActive(false);
        var sign = new GameObject(engine, "Sign").AddComponent<LEDScript>();
        sign.TimeToChangeLED = 0.25f;
        sign.LedImages = images;

        var shown = new List<int>();
        for (int f = 0; f < 60 * 4; f++)
        {
            engine.Frame(Frame);
            var on = Enumerable.Range(0, 4).Where(k => images[k].ActiveSelf).ToList();
            Assert.Single(on);
            // Only changes are recorded, so a picture held for many frames counts once. Four
            // seconds at 0.25 s a picture give 16 entries: five full rounds of three and a final
            // 0.
            if (shown.Count == 0 || shown[^1] != on[0]) shown.Add(on[0]);
        }

        Assert.Equal([0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0], shown);
    }

    [Fact]
    public void A_sign_with_too_few_images_says_so_and_goes_on_without_the_missing_ones()
    {
        var (engine, log) = Bare();
        var only = new GameObject(engine, "Only");
        var sign = new GameObject(engine, "Sign").AddComponent<LEDScript>();
        sign.TimeToChangeLED = 0.1f;
        sign.LedImages = [only];

        // The set collapses one second of frames into the distinct pairs of index and visibility.
        // At 0.1 s a step the index passes through 0, 1 and 2 several times, and the lone image
        // may be lit only at 0.
        var seen = new HashSet<(int I, bool Shown)>();
        for (int f = 0; f < 60; f++)
        {
            engine.Frame(Frame);
            seen.Add((sign.i, only.ActiveSelf));
        }

        Assert.Contains(log.Recent, l => l.Message.Contains("LEDScript on 'Sign' has 1 images", StringComparison.Ordinal));
        Assert.Equal([(0, true), (1, false), (2, false)], seen.OrderBy(x => x.I));
    }

    /// <summary>
    /// The expected sizes equal height × 2 / 100 for the label and height / 30 for the font, both
    /// cut to whole pixels: 1080 gives 21.6, so 21, and 36. The row with 601 divides evenly by
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(1080, 21, 36)]
    [InlineData(720, 14, 24)]
    [InlineData(1440, 28, 48)]
    [InlineData(601, 12, 20)]
    public void The_frame_time_label_is_sized_from_the_window_height(int height, int labelHeight, int fontSize)
    {
        var (engine, _) = Bare();
        engine.Screen.Width = height * 16 / 9;
        engine.Screen.Height = height;
        var display = new GameObject(engine, "FrameTime").AddComponent<FPSDisplay>();

        engine.Frames(3, Frame);

        Assert.Equal((labelHeight, fontSize), (FPSDisplay.LabelHeight(height), FPSDisplay.FontSize(height)));
        var label = Assert.Single(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Label);
        // GUI commands are recorded in scaled units, so each size is multiplied by UiScale to
        // compare it with window pixels.
        float scale = engine.Screen.UiScale;
        Assert.Equal(labelHeight, label.Rect.Height * scale, 2);
        Assert.Equal(height * 16 / 9, label.Rect.Width * scale, 2);
        Assert.Equal(fontSize, label.FontSize * scale, 2);
        Assert.Equal((0f, 0f), (label.Rect.X, label.Rect.Y));
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        Assert.Equal(display.Text, label.Text);
    }

    [Fact]
    public void The_frame_time_is_smoothed_by_a_tenth_a_frame_and_shown_as_ms_and_fps()
    {
        var (engine, _) = Bare();
        var display = new GameObject(engine, "FrameTime").AddComponent<FPSDisplay>();
        engine.Frame(0.02f);
        // One frame moves the smoothed value a tenth of the way from 0 to the real frame time: 0.1
        // × 0.02 = 0.002.
        Assert.Equal(0.002f, display.deltaTime, 5);

        // Each frame leaves nine tenths of the remaining gap, so after 200 more it is far below
        // the four decimals compared.
        engine.Frames(200, 0.02f);

        Assert.Equal(0.02f, display.deltaTime, 4);
        Assert.Equal("20.0 ms (50 fps)", display.Text);
    }

    [Fact]
    public void F2_shows_and_hides_the_readout_and_the_choice_holds_for_the_next_scene()
    {
        var (engine, _) = Bare();
        // Shown is static and outlives any engine, so it is cleared here for a known start and
        // again at the end to keep the choice from reaching other tests.
        FrameTimeToggle.Shown = false;
        var readout = SceneEffects.FrameTimeReadout(engine);
        engine.Frame(Frame);
        var display = readout.GetComponent<FPSDisplay>()!;
        Assert.False(display.Enabled);

        engine.Input.SetKey(FrameTimeToggle.ToggleKey, true);
        engine.Frame(Frame);
        engine.Input.SetKey(FrameTimeToggle.ToggleKey, false);
        engine.Frame(Frame);
        Assert.True(display.Enabled);
        Assert.Contains(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Label);

        // A second readout built in the same engine plays the part of the next scene's. It must
        // come up visible without another key press.
        var next = SceneEffects.FrameTimeReadout(engine);
        engine.Frame(Frame);
        Assert.True(next.GetComponent<FPSDisplay>()!.Enabled);
        FrameTimeToggle.Shown = false;
    }

    /// <summary>
    /// The offset is minus speed × seconds, wrapped into 0 to 1. In the third row, -0.1 for one
    /// second gives +0.1, while 0.3 gives -0.3, which wraps to 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(0.25f, 1f, 2f, 0.5f, 0f)]
    [InlineData(-0.1f, 0.3f, 1f, 0.1f, 0.7f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    public void The_texture_offset_moves_back_by_speed_times_seconds_kept_within_0_to_1(float u, float v, float seconds, float x, float y)
    {
        var (engine, _) = Bare();
        var shared = new Material("Water") { MainTexture = Texture2D.Solid(Color.White) };
        var go = new GameObject(engine, "Pool");
        go.AddComponent<MeshRenderer>().Material = shared;
        var scroll = go.AddComponent<UvScroll>();
        scroll.scrollSpeed_u = u;
        scroll.scrollSpeed_v = v;

        engine.Advance(seconds, Frame);

        var offset = scroll.rend!.Material!.GetTextureOffset("_MainTex");
        Assert.Equal(x, offset.X, 3);
        Assert.Equal(y, offset.Y, 3);
        // The scroll must happen on the renderer's own material, leaving the shared one at zero.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void The_defaults_scroll_half_a_texture_a_second_and_stay_in_range_after_hours()
    {
        var (engine, _) = Bare();
        var go = new GameObject(engine, "Pool");
        go.AddComponent<MeshRenderer>().Material = new Material("Water");
        var scroll = go.AddComponent<UvScroll>();
        Assert.Equal((0.5f, 0.5f), (scroll.scrollSpeed_u, scroll.scrollSpeed_v));

        engine.Frames(60, Frame);
        Assert.Equal(new Vector2(0.5f, 0.5f), scroll.rend!.Material!.MainTextureOffset, new ToleranceComparer(1e-3f));
        // One-second frames make three hours cheap to run: 10,800 steps in all. An offset that
        // merely kept growing would leave the range within seconds.
        for (int hour = 0; hour < 3; hour++) engine.Frames(3600, 1f);
        var late = scroll.rend!.Material!.MainTextureOffset;
        Assert.InRange(late.X, 0f, 1f);
        Assert.InRange(late.Y, 0f, 1f);
    }

    /// <summary>
    /// Lets xUnit compare vectors by distance, because sixty added float steps need not land
    /// exactly on one half.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void The_keys_A_and_B_install_the_day_and_the_night_light_maps()
    {
        var (engine, _) = Bare();
        var day = Texture2D.Solid(new Color(1f, 1f, 0.9f));
        var night = Texture2D.Solid(new Color(0.2f, 0.3f, 0.5f));
        var changer = new GameObject(engine, "Light Maps").AddComponent<ChangeLightMaps>();
        changer.Day0 = day;
        changer.Night0 = night;
        engine.Frame(Frame);
        var maps = RenderSettings.Of(engine).Lightmaps;
        Assert.Equal(4, changer.DayLightMap.Length);
        // Day0 alone fills both the colour and the direction map of slot 0. The slots without a
        // texture stay null, yet the array keeps its length of four.
        Assert.Equal((day, day), (changer.DayLightMap[0]!.LightmapColor, changer.DayLightMap[0]!.LightmapDir));
        Assert.Null(changer.DayLightMap[1]);

        Press(engine, Key.B);
        Assert.Same(night, maps.Entries[0].LightmapColor);
        // The tint follows the installed map: 0.3 is the green of the night texture.
        Assert.Equal(0.3f, maps.Tint.G, 2);
        Press(engine, Key.A);
        Assert.Same(day, maps.Entries[0].LightmapColor);
        Assert.Equal(4, maps.Entries.Length);
    }

    /// <summary>
    /// The release gets a frame of its own, so the next press is seen as a new one and not as a key
    /// still held.
    /// </summary>
    private static void Press(GameEngine engine, Key key)
    {
        engine.Input.SetKey(key, true);
        engine.Frame(Frame);
        engine.Input.SetKey(key, false);
        engine.Frame(Frame);
    }

    [Fact]
    public void An_object_hides_itself_after_its_time()
    {
        var (engine, _) = Bare();
        var note = new GameObject(engine, "Note");
        note.AddComponent<offobj>().time = 2f;

        // The two advances stop at 1.95 s and 2.05 s, either side of the 2 s limit, which leaves
        // room for rounding in the summed frames.
        engine.Advance(1.95f, Frame);
        Assert.True(note.ActiveSelf);
        engine.Advance(0.1f, Frame);
        Assert.False(note.ActiveSelf);
    }

    /// <summary>
    /// The template's factory runs only when a copy is made, so it takes the engine from
    /// GameEngine.Current. The looping particle system sits on a child, so switching loops off has
    /// to reach below the root.
    /// </summary>
    private static ObjectTemplate Effect(string name) => new(name, () =>
    {
        var root = new GameObject(GameEngine.Current!, name);
        root.AddComponent<ParticleLoopControl>();
        var child = new GameObject(GameEngine.Current!, "Emitter");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<ParticleSystem>().Looping = true;
        return root;
    });

    /// <summary>
    /// Touches are given in the GUI's reference units, so a button's recorded rectangle can be used
    /// directly. Press and release each need a frame to be delivered.
    /// </summary>
    private static void Tap(GameEngine engine, Vector2 at)
    {
        engine.Input.SetTouchReference(3, at, true);
        engine.Frame(Frame);
        engine.Input.SetTouchReference(3, at, false);
        engine.Frame(Frame);
    }

    [Fact]
    public void A_press_on_an_effect_button_replaces_the_effect_at_the_point_and_loop_off_reaches_the_new_copy()
    {
        var (engine, _) = Bare();
        var point = new GameObject(engine, "Eff_Point");
        point.Transform.Position = new Vector3(1, 2, 3);
        point.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        var floor = new Material("Floor");
        var panel = new GameObject(engine, "Panel").AddComponent<EffectGenerator_Aura1>();
        panel.FloorMat = floor;
        // The null entry gets no button, so the second button on screen stands for list index 2.
        // Counting buttons instead of entries would pick the wrong effect.
        panel.Effect_List = [Effect("Fire"), null, Effect("Smoke")];
        engine.Frame(Frame);
        Assert.Same(point, panel.Eff_Point);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), floor.Color);
        var buttons = engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).ToList();
        Assert.Equal(["Fire", "Smoke"], buttons.Select(b => b.Text));
        Assert.Contains(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "FloorBrightness: 0.5");

        Tap(engine, buttons[0].Rect.Center);
        var first = Assert.Single(point.Transform.GetChildren());
        Assert.Equal("Fire", first.GameObject.Name);
        Assert.Equal(new Vector3(1, 2, 3), first.Position);
        // The effect takes the point's position but not its quarter turn.
        Assert.Equal(Quaternion.Identity, first.Rotation);
        Assert.True(first.GameObject.GetComponentInChildren<ParticleSystem>()!.Looping);

        // Loops are switched off before the second tap, so the setting must be remembered and
        // applied to a copy that does not exist yet.
        panel.ParticleLoopStatus(false);
        Tap(engine, buttons[1].Rect.Center);
        engine.Frame(Frame);

        var second = Assert.Single(point.Transform.GetChildren());
        Assert.Equal("Smoke", second.GameObject.Name);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(second.GameObject.GetComponentInChildren<ParticleSystem>()!.Looping);
    }

    [Fact]
    public void The_brightness_slider_sets_the_floor_grey()
    {
        var (engine, _) = Bare();
        var floor = new Material("Floor");
        var panel = new GameObject(engine, "Panel").AddComponent<EffectGenerator_Aura1>();
        panel.FloorMat = floor;
        engine.Frame(Frame);

        // This point lies near the right end of the slider's track, which is why a value above 0.9
        // is expected.
        Tap(engine, new Vector2(269, 35));

        Assert.True(panel.hSliderValue > 0.9f, $"slider at {panel.hSliderValue}");
        engine.Frame(Frame);
        Assert.Equal(panel.hSliderValue, floor.Color.R);
        Assert.Equal(1f, floor.Color.A);
    }

    [Fact]
    public void Without_an_effect_point_the_panel_says_so_and_shows_effects_at_the_origin()
    {
        var (engine, log) = Bare();
        var panel = new GameObject(engine, "Panel").AddComponent<EffectGenerator_Aura1>();
        panel.Effect_List = [Effect("Fire")];
        engine.Frame(Frame);

        // Show is called directly, with no button press, to reach the case where there is no point
        // to attach the effect to.
        panel.Show(0);

        Assert.Contains(log.Recent, l => l.Message.Contains("no object named \"Eff_Point\"", StringComparison.Ordinal));
        Assert.Equal(Vector3.Zero, engine.Find("Fire")!.Transform.Position);
    }
}
