/*
 * Checks the shadow code and two neighbours of it, hiding a camera's first frame and the graphics
 * presets. The fit tests are mostly plain geometry: ShadowFit places a box along the light, and
 * MapPoint turns a world point into map coordinates from 0 to 1, with a smaller Z nearer the
 * light. The caster and first-frame tests load a scene through RenderTestScene and question its
 * RenderSystem. The preset tests need no engine.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class ShadowFitTests
{
    /// <summary>
    /// The rows mix level, raised and lowered views with suns from 10 to 80 degrees high, since a
    /// fit that works for one pairing of view and light can clip another.
    /// </summary>
    public static TheoryData<float, float, float, float> Views => new()
    {
        // camera yaw, camera pitch, sun elevation, sun azimuth
        { 0f, 0f, 50f, -30f },
        { 90f, 20f, 25f, 120f },
        { 200f, -35f, 80f, 10f },
        { 45f, 60f, 10f, 260f },
    };

    /// <summary>
    /// Gives the way the light travels, not the way to the sun: a positive elevation tips the
    /// forward axis downwards. A point nearer the sun is therefore found by subtracting this
    /// vector.
    /// </summary>
    private static Vector3 Direction(float elevation, float azimuth) => Vector3.Transform(VectorMath.Forward, VectorMath.Euler(elevation, azimuth, 0f));

    [Theory]
    [MemberData(nameof(Views))]
    public void Everything_the_camera_sees_within_the_shadow_distance_falls_inside_the_map(float yaw, float pitch, float sunUp, float sunAround)
    {
        var eye = new Vector3(3f, 1.7f, -4f);
        // Pitch is negated because a positive turn in Euler tips forward down, while a positive
        // pitch in the table looks up.
        var rotation = VectorMath.Euler(-pitch, yaw, 0f);
        var forward = Vector3.Transform(VectorMath.Forward, rotation);
        var right = Vector3.Transform(VectorMath.Right, rotation);
        var up = Vector3.Transform(VectorMath.Up, rotation);
        float fov = 65f, aspect = 16f / 9f, near = 0.05f, distance = 40f;
        var fit = ShadowFit.For(eye, forward, fov, aspect, near, distance, Direction(sunUp, sunAround), 1024);

        // Half the view's height and width at depth 1: tan(32.5°) is about 0.637, and times 16/9
        // about 1.133. At 40 m the corners lie about 25.5 m up or down and 45.3 m to the side.
        float tanY = MathF.Tan(fov * Mathf.Deg2Rad / 2f), tanX = tanY * aspect;
        // Tests the four corners and the centre at three depths. Depth runs along the forward
        // axis, so a far corner is about 65.6 m from the eye, not 40, and a fit that reached only
        // 40 m would miss it.
        foreach (float d in new[] { near, distance * 0.5f, distance })
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
            {
                var p = eye + forward * d + right * (sx * tanX * d) + up * (sy * tanY * d);
                var m = fit.MapPoint(p);
                Assert.InRange(m.X, 0f, 1f);
                Assert.InRange(m.Y, 0f, 1f);
                Assert.InRange(m.Z, 0f, 1f);
            }
    }

    [Fact]
    public void A_caster_up_the_light_beyond_the_view_still_lands_in_front_of_what_it_shades()
    {
        var sun = Direction(40f, 0f);
        var fit = ShadowFit.For(Vector3.Zero, VectorMath.Forward, 60f, 1.5f, 0.1f, 30f, sun, 1024);
        var ground = new Vector3(0f, 0f, 10f);
        // A rooftop 30 m up towards the sun: outside the view, nearer the light than the ground it shades.
        var roof = ground - sun * 30f;
        var g = fit.MapPoint(ground);
        var r = fit.MapPoint(roof);
        // Z must be at least 0, or the near side of the map would cut the roof off, and clearly
        // below the ground's Z, or the roof would cast no shadow on it.
        Assert.InRange(r.Z, 0f, g.Z - 0.01f);
        // A move along the light changes depth only, so both points must land on the same spot of
        // the map, here to three decimals.
        Assert.Equal(g.X, r.X, 3);
        Assert.Equal(g.Y, r.Y, 3);
    }

    [Fact]
    public void Turning_on_the_spot_keeps_the_map_size_and_moves_it_only_by_whole_texels()
    {
        var sun = Direction(50f, 30f);
        var eye = new Vector3(1.23f, 1.6f, 4.56f);
        var a = ShadowFit.For(eye, VectorMath.Forward, 65f, 16f / 9f, 0.05f, 40f, sun, 1024);
        // Same eye, sun and lens as the first fit, turned 37 degrees, so a difference between the
        // two can come only from the view direction.
        var b = ShadowFit.For(eye, Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0f, 37f, 0f)), 65f, 16f / 9f, 0.05f, 40f, sun, 1024);
        // Compared exactly: if the radius varied with the view direction, the texel size would
        // too, and shadow edges would shimmer as the player turns.
        Assert.Equal(a.Radius, b.Radius);
        Assert.Equal(a.TexelWorldSize, b.TexelWorldSize);
        // The centres differ by whole texels across the map (in the light's own axes), so edges do not crawl.
        var inverse = Quaternion.Inverse(VectorMath.LookRotation(sun));
        // Turning the offset into the light's axes and dividing by the texel size gives X and Y in
        // texels. Z runs along the light and is left unchecked, as it does not shift the picture.
        var delta = Vector3.Transform(b.Centre - a.Centre, inverse) / a.TexelWorldSize;
        // Two decimals leave room for rounding error: 3.004 texels passes as 3, while 3.4 fails.
        Assert.Equal(MathF.Round(delta.X), delta.X, 2);
        Assert.Equal(MathF.Round(delta.Y), delta.Y, 2);
    }
}

public class ShadowCasterTests
{
    [Fact]
    public void Only_opaque_lit_casters_in_the_lights_box_go_into_the_map()
    {
        var casts = new Material("Stone");
        var glass = new Material("Glass") { Transparent = true, Color = new Color(1, 1, 1, 0.3f) };
        var lamp = new Material("Lamp") { Unlit = true };
        MeshRenderer? near = null, receiver = null, far = null, clear = null, glow = null, behind = null;
        Camera? cam = null;
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            near = RenderTestScene.AddBox(e, new Vector3(0, 0, 8), casts);
            receiver = RenderTestScene.AddBox(e, new Vector3(2, 0, 8), casts);
            // Same material and distance as the box that does cast, so only this flag can keep it
            // out.
            receiver.CastShadows = false;
            clear = RenderTestScene.AddBox(e, new Vector3(-2, 0, 8), glass);
            glow = RenderTestScene.AddBox(e, new Vector3(0, 2, 8), lamp);
            // Ten times the shadow distance of 40 used below, so it lies outside the light's box.
            far = RenderTestScene.AddBox(e, new Vector3(0, 0, 400), casts);
            // Behind the camera but up the light: out of view, yet its shadow can fall into it.
            behind = RenderTestScene.AddBox(e, new Vector3(0, 20, -10), casts);
        });
        // This light moves 10 forward for 20 down, so from the box at (0, 20, -10) it reaches the
        // origin, right at the camera.
        var sun = Vector3.Normalize(new Vector3(0f, -1f, 0.5f));
        var fit = ShadowFit.For(cam!, sun, 40f, 1024);
        var list = new DrawList();
        engine.RequireSystem<RenderSystem>().BuildShadowCasterList(fit.ViewProjection, Vector3.Zero, -1, list);

        // Flattens the batches into positions. That is enough to tell the boxes apart, because no
        // two share a position.
        var drawn = list.Opaque.SelectMany(b => b.Transforms.Select(t => t.Translation)).ToList();
        Assert.Contains(near!.Transform.Position, drawn);
        Assert.Contains(behind!.Transform.Position, drawn);
        Assert.DoesNotContain(receiver!.Transform.Position, drawn);
        Assert.DoesNotContain(clear!.Transform.Position, drawn);
        Assert.DoesNotContain(glow!.Transform.Position, drawn);
        Assert.DoesNotContain(far!.Transform.Position, drawn);
        // Glass must be left out altogether, not just moved to the other list.
        Assert.Empty(list.Transparent);
    }

    [Fact]
    public void Copies_of_one_mesh_in_different_paints_cast_in_one_batch_but_draw_in_one_a_paint()
    {
        var red = new Material("Red") { Color = new Color(0.8f, 0.1f, 0.1f) };
        var blue = new Material("Blue") { Color = new Color(0.1f, 0.1f, 0.8f) };
        Camera? cam = null;
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            for (int i = 0; i < 3; i++) RenderTestScene.AddBox(e, new Vector3(i - 1, 0, 8), red);
            for (int i = 0; i < 2; i++) RenderTestScene.AddBox(e, new Vector3(i - 1, 2, 8), blue);
        });
        var system = engine.RequireSystem<RenderSystem>();
        var fit = ShadowFit.For(cam!, Vector3.Normalize(new Vector3(0f, -1f, 0.5f)), 40f, 1024);
        var casters = new DrawList();
        system.BuildShadowCasterList(fit.ViewProjection, Vector3.Zero, -1, casters);
        var scene = new DrawList();
        system.BuildDrawList(cam!, scene);

        // A shadow needs shape but not colour, so here the material does not split batches, while
        // the same scene in BuildDrawList gives one batch for each material.
        var batch = Assert.Single(casters.Opaque);
        Assert.Equal(5, batch.Transforms.Count);
        Assert.Equal(2, scene.Opaque.Count);
        // The counts are sorted before comparing, so the test does not depend on which colour
        // comes first.
        Assert.Equal([2, 3], scene.Opaque.Select(b => b.Transforms.Count).Order());
    }

    [Fact]
    public void Blob_shadows_register_while_enabled_and_sit_at_their_objects_feet()
    {
        BlobShadow? blob = null;
        var engine = RenderTestScene.Load(e =>
        {
            var go = new GameObject(e, "Soldier");
            go.Transform.Position = new Vector3(1, 0, 2);
            blob = go.AddComponent<BlobShadow>();
        });
        var system = engine.RequireSystem<RenderSystem>();
        Assert.Same(blob, Assert.Single(system.BlobShadows));
        // The centre is the object's position raised by 0.02, which keeps the blob just above
        // ground at the object's feet.
        Assert.Equal(new Vector3(1, 0.02f, 2), blob!.Centre);
        // Switching it off removes it at once, with no frame in between.
        blob.Enabled = false;
        Assert.Empty(system.BlobShadows);
    }
}

public class FirstFrameTests
{
    [Fact]
    public void A_camera_that_opens_inside_a_model_hides_that_first_frame_only()
    {
        Camera? inside = null, outside = null, weapon = null;
        var engine = RenderTestScene.Load(e =>
        {
            // A 3 m box centred at y = 1 spans -1.5 to 1.5 in x and z and -0.5 to 2.5 in y, so
            // (0.2, 1.2, 0) is inside it and z = -6 well outside.
            RenderTestScene.AddBox(e, new Vector3(0, 1, 0), new Material("Wall"), size: 3f);
            inside = RenderTestScene.AddCamera(e, new Vector3(0.2f, 1.2f, 0f), Quaternion.Identity, "Inside");
            outside = RenderTestScene.AddCamera(e, new Vector3(0, 1.6f, -6f), Quaternion.Identity, "Outside", main: false);
            weapon = RenderTestScene.AddCamera(e, new Vector3(0.2f, 1.2f, 0f), Quaternion.Identity, "Weapon", main: false);
            // Stands at the same point as the inside camera, so its answer below cannot be put
            // down to its position.
            weapon.ClearFlags = CameraClearFlags.DepthOnly;
        });
        var system = engine.RequireSystem<RenderSystem>();
        // Asking has an effect: the same camera gets true the first time and false the second, so
        // these two calls cannot be swapped or merged.
        Assert.True(system.HideFirstFrame(inside!));
        Assert.False(system.HideFirstFrame(inside!));
        Assert.False(system.HideFirstFrame(outside!));
        Assert.False(system.HideFirstFrame(weapon!));
    }

    [Fact]
    public void Small_parts_near_the_eye_and_see_through_things_do_not_count_as_inside()
    {
        Camera? cam = null;
        var engine = RenderTestScene.Load(e =>
        {
            // The eye is at the centre of both boxes. The first is ruled out by its small size,
            // the second, large enough at 4 m, by being transparent.
            RenderTestScene.AddBox(e, Vector3.Zero, new Material("Gun"), size: 0.3f);
            RenderTestScene.AddBox(e, Vector3.Zero, new Material("Glass") { Transparent = true, Color = new Color(1, 1, 1, 0.3f) }, size: 4f);
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
        });
        // Asks the inside test directly, since HideFirstFrame can also answer false for other
        // reasons, such as a repeated call.
        Assert.False(engine.RequireSystem<RenderSystem>().EyeInsideModel(cam!));
    }
}

public class GraphicsSettingsTests
{
    /// <summary>
    /// The names also show that parsing ignores case and surrounding spaces: "low", "Medium" and "
    /// HIGH " are all accepted.
    /// </summary>
    [Theory]
    [InlineData("low", GraphicsQuality.Low, false, false)]
    [InlineData("Medium", GraphicsQuality.Medium, true, true)]
    [InlineData(" HIGH ", GraphicsQuality.High, true, true)]
    public void Each_preset_sets_shadows_and_post_effects(string text, GraphicsQuality quality, bool shadowMap, bool toneMapping)
    {
        Assert.True(GraphicsSettings.TryParse(text, out var parsed));
        Assert.Equal(quality, parsed);
        // Only the quality is set; the shadow and tone mapping values must follow from it.
        var g = new GraphicsSettings { Quality = parsed };
        Assert.Equal(shadowMap, g.ShadowMapOn);
        Assert.Equal(toneMapping, g.ToneMapping);
    }

    [Fact]
    public void Higher_presets_draw_sharper_and_farther_shadows_and_an_unknown_name_is_refused()
    {
        var medium = new GraphicsSettings { Quality = GraphicsQuality.Medium };
        var high = new GraphicsSettings { Quality = GraphicsQuality.High };
        Assert.True(high.ShadowMapSize > medium.ShadowMapSize);
        Assert.True(high.ShadowDistance > medium.ShadowDistance);
        Assert.True(high.ShadowFilterTaps > medium.ShadowFilterTaps);
        // Settings left untouched start at Medium.
        Assert.Equal(GraphicsQuality.Medium, new GraphicsSettings().Quality);
        Assert.False(GraphicsSettings.TryParse("ultra", out _));
        // Null is refused like an unknown name, with false rather than an exception.
        Assert.False(GraphicsSettings.TryParse(null, out _));
    }
}
