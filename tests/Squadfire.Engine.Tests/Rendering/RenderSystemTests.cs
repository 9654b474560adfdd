/*
 * Checks what the render system puts in a draw list for a camera, the order it gives cameras, and
 * which camera and light count as the main ones. The tests build a scene through
 * RenderTestScene.Load, which runs the builder and one frame before it returns, so the components
 * captured inside the lambda are set when the test goes on to use them. Several tests then change
 * those live components and ask again without running another frame, so the answers must follow
 * the current state rather than one stored at load time.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// Fills a new list on each call, so counts and batches from an earlier draw cannot leak into
    /// the next comparison.
    /// </summary>
    private static DrawList Draw(GameEngine engine, Camera cam)
    {
        var list = new DrawList();
        engine.RequireSystem<RenderSystem>().BuildDrawList(cam, list);
        return list;
    }

    [Fact]
    public void Same_mesh_and_material_batch_into_one_draw_and_others_stay_apart()
    {
        Camera? cam = null;
        var crate = new Material("Crate");
        var stone = new Material("Stone");
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            // Five unit boxes at x = -2 to 2, sharing mesh and material, so they should fall into
            // one batch.
            for (int i = 0; i < 5; i++) RenderTestScene.AddBox(e, new Vector3(i - 2, 0, 10), crate);
            RenderTestScene.AddBox(e, new Vector3(0, 2, 10), stone);
            // Shares the crates' material but has a 2 m mesh, so batching by material alone would
            // wrongly join it to the five.
            RenderTestScene.AddBox(e, new Vector3(0, -2, 10), crate, size: 2f);
        });
        var list = Draw(engine, cam!);
        Assert.Equal(7, list.Visible);
        // Seven boxes make three batches: five small crates, one stone and one large crate.
        Assert.Equal(3, list.Opaque.Count);
        // Finding the batch this way needs Mesh.Box to give an equal mesh for an equal size.
        // Batching needs that too, since the five boxes each made their own Mesh.Box call.
        var crates = Assert.Single(list.Opaque, b => b.Material == crate && b.Mesh == Mesh.Box(1f));
        Assert.Equal(5, crates.Transforms.Count);
        Assert.Contains(crates.Transforms, m => m.Translation == new Vector3(-2, 0, 10));
    }

    [Fact]
    public void A_renderer_without_material_draws_in_the_fallback_colour_and_warns_once()
    {
        Camera? cam = null;
        MeshRenderer? bare = null;
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            bare = RenderTestScene.AddBox(e, new Vector3(0, 0, 10), new Material());
        });
        // AddBox takes a non-null material, so the renderer is built with one and stripped of it
        // afterwards.
        bare!.Material = null;

        var list = Draw(engine, cam!);
        // The second draw matters: a warning on each draw would leave two log entries and fail the
        // single-warning check below.
        Draw(engine, cam!);

        var batch = Assert.Single(list.Opaque);
        Assert.Same(RenderSystem.FallbackMaterial, batch.Material);
        Assert.Single(engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("has no material"));
    }

    [Fact]
    public void Culling_drops_what_is_outside_the_frustum_and_follows_moves()
    {
        Camera? cam = null;
        MeshRenderer? behind = null;
        var mat = new Material();
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            RenderTestScene.AddBox(e, new Vector3(0, 0, 10), mat);
            // With an identity rotation the camera looks along +Z, so z = -10 lies behind it.
            behind = RenderTestScene.AddBox(e, new Vector3(0, 0, -10), mat);
        });
        var list = Draw(engine, cam!);
        Assert.Equal((1, 1), (list.Visible, list.Culled));

        // Moved with no engine frame in between, so culling has to use the position at the time of
        // the draw. Bounds kept from the first draw would still give (1, 1).
        behind!.Transform.Position = new Vector3(3, 0, 20);
        list = Draw(engine, cam!);
        Assert.Equal((2, 0), (list.Visible, list.Culled));
    }

    [Fact]
    public void Culling_masks_split_the_world_and_the_weapon_layer()
    {
        const int weapon = 8;
        Camera? world = null, gun = null;
        var mat = new Material();
        var engine = RenderTestScene.Load(e =>
        {
            world = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity, "World");
            // Layer 8 is bit 1 << 8 = 256. The world camera keeps all bits but that one and the
            // gun camera has only that one, so no layer is seen by both.
            world.CullingMask = ~(1 << weapon);
            gun = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity, "Gun", main: false);
            gun.CullingMask = 1 << weapon;
            gun.ClearFlags = CameraClearFlags.DepthOnly;
            gun.Depth = 1;
            RenderTestScene.AddBox(e, new Vector3(0, 0, 10), mat);
            RenderTestScene.AddBox(e, new Vector3(0.3f, -0.3f, 0.7f), mat, layer: weapon, size: 0.2f);
        });
        // The two boxes differ in position, so the translation tells which one got through;
        // Assert.Single fails if a camera also picks up the other's box.
        Assert.Equal(new Vector3(0, 0, 10), Assert.Single(Draw(engine, world!).Opaque).Transforms.Single().Translation);
        Assert.Equal(new Vector3(0.3f, -0.3f, 0.7f), Assert.Single(Draw(engine, gun!).Opaque).Transforms.Single().Translation);
        Assert.Equal(new[] { world!, gun! }, engine.RequireSystem<RenderSystem>().CamerasInDrawOrder());
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_are_not_drawn()
    {
        Camera? cam = null;
        MeshRenderer? a = null, b = null;
        var mat = new Material();
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            a = RenderTestScene.AddBox(e, new Vector3(0, 0, 10), mat);
            b = RenderTestScene.AddBox(e, new Vector3(1, 0, 10), mat);
        });
        // Two separate ways of hiding are covered: the component's own flag and the active state
        // of its object.
        a!.Enabled = false;
        b!.GameObject.SetActive(false);
        Assert.Equal(0, Draw(engine, cam!).Visible);
        a.Enabled = true;
        // Only the first box returns, because the second one's object is still inactive.
        Assert.Equal(1, Draw(engine, cam!).Visible);
    }

    [Fact]
    public void Transparent_objects_are_drawn_one_by_one_far_to_near()
    {
        Camera? cam = null;
        var glass = new Material { Transparent = true };
        var engine = RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            // Added at 5, 20 and 10, so neither the order of adding nor its reverse gives the
            // expected 20, 10, 5.
            RenderTestScene.AddBox(e, new Vector3(0, 0, 5), glass);
            RenderTestScene.AddBox(e, new Vector3(0, 0, 20), glass);
            RenderTestScene.AddBox(e, new Vector3(0, 0, 10), glass);
        });
        var list = Draw(engine, cam!);
        Assert.Empty(list.Opaque);
        // The three share mesh and material and would form one batch if opaque. Single() on the
        // transforms fails if any of them were merged, which would lose the far-to-near order.
        Assert.Equal(new[] { 20f, 10f, 5f }, list.Transparent.Select(t => t.Transforms.Single().Translation.Z));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_main_is_the_first_enabled_tagged_one()
    {
        Camera? a = null, b = null, c = null;
        var engine = RenderTestScene.Load(e =>
        {
            a = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity, "A");
            // The depths 5, -1 and 0 put the drawing order at B, C, A, unlike the order of
            // creation.
            a.Depth = 5;
            b = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity, "B");
            b.Depth = -1;
            c = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity, "C", main: false);
            c.Depth = 0;
        });
        var sys = engine.RequireSystem<RenderSystem>();
        Assert.Equal(new[] { b!, c!, a! }, sys.CamerasInDrawOrder());
        // Depth plays no part in choosing the main camera: A wins as the first tagged one, though
        // B has the lower depth.
        Assert.Same(a, Camera.Main(engine));
        a!.Enabled = false;
        Assert.Same(b, Camera.Main(engine));
        Assert.Equal(new[] { b!, c! }, sys.CamerasInDrawOrder());
        b!.GameObject.SetActive(false);
        // C is still enabled, but it was made without the main tag, so it is no substitute and the
        // result is null.
        Assert.Null(Camera.Main(engine));
    }

    [Fact]
    public void The_main_light_is_the_brightest_enabled_directional_light()
    {
        Light? weak = null, strong = null;
        var engine = RenderTestScene.Load(e =>
        {
            weak = new GameObject(e, "Weak").AddComponent<Light>();
            weak.Intensity = 0.5f;
            strong = new GameObject(e, "Strong").AddComponent<Light>();
            strong.Intensity = 2f;
            var point = new GameObject(e, "Point").AddComponent<Light>();
            point.Type = LightType.Point;
            // Brighter than both others, so a choice by intensity alone would pick it. The other
            // two never set a type and rely on the default being directional.
            point.Intensity = 10f;
        });
        var sys = engine.RequireSystem<RenderSystem>();
        Assert.Same(strong, sys.MainLight);
        strong!.Enabled = false;
        // The choice falls to 0.5, not to the point light at 10, and is made anew when asked, with
        // no frame run since the change.
        Assert.Same(weak, sys.MainLight);
    }
}
