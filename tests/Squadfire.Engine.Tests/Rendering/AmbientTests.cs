using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class AmbientOcclusionTests
{
    private static readonly Bounds Floor = Bounds.FromMinMax(new Vector3(-20, -0.5f, -20), new Vector3(20, 0, 20));
    private static readonly Bounds Wall = Bounds.FromMinMax(new Vector3(-20, 0, 5), new Vector3(20, 4, 5.5f));

    [Fact]
    public void The_floor_darkens_towards_a_wall_and_is_open_sky_far_from_it()
    {
        var boxes = new[] { Floor, Wall };
        float corner = AmbientOcclusionBake.OcclusionAt(new Vector3(0, 0, 4.95f), VectorMath.Up, boxes);
        float step = AmbientOcclusionBake.OcclusionAt(new Vector3(0, 0, 4.5f), VectorMath.Up, boxes);
        float open = AmbientOcclusionBake.OcclusionAt(new Vector3(0, 0, 0f), VectorMath.Up, boxes);
        Assert.Equal(1f, open, 3);
        Assert.True(step < open, $"half a metre from the wall {step} is not darker than the open floor {open}");
        Assert.True(corner < step, $"the corner {corner} is not darker than half a metre out {step}");
        Assert.InRange(corner, 0.2f, 0.85f);
    }

    [Fact]
    public void A_surface_facing_away_from_a_box_is_not_shaded_by_it()
    {
        // The wall's far side looks away from the floor's edge and up at the open sky.
        float top = AmbientOcclusionBake.OcclusionAt(new Vector3(0, 4f, 5.25f), VectorMath.Up, new[] { Floor, Wall });
        Assert.Equal(1f, top, 3);
    }

    [Fact]
    public void Baking_a_set_grids_the_big_boxes_and_darkens_round_a_crate_but_leaves_small_and_moving_things_shared()
    {
        MeshRenderer? ground = null, crate = null, loose = null, glass = null;
        RenderTestScene.Load(e =>
        {
            ground = Box(e, new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20), new Material("Sand"));
            crate = Box(e, new Vector3(0, 0.5f, 0), Vector3.One, new Material("Wood"));
            loose = Box(e, new Vector3(5, 0.5f, 0), new Vector3(3, 1, 1), new Material("Barrel"));
            loose.GameObject.AddComponent<Rigidbody>();
            glass = Box(e, new Vector3(-5, 1f, 0), new Vector3(3, 2, 0.1f), new Material("Glass") { Transparent = true });
        });
        int baked = AmbientOcclusionBake.Bake(new[] { ground!, crate!, loose!, glass! });

        Assert.Equal(1, baked);
        Assert.Same(Mesh.Box(1f), crate!.Mesh);
        Assert.Same(Mesh.Box(1f), loose!.Mesh);
        Assert.Same(Mesh.Box(1f), glass!.Mesh);
        var mesh = ground!.Mesh!;
        Assert.NotNull(mesh.Colors);
        Assert.True(mesh.VertexCount > 24);
        var world = ground.Transform.LocalToWorldMatrix;
        float Shade(Vector3 near) => Enumerable.Range(0, mesh.VertexCount)
            .Where(i => mesh.Normals[i].Y > 0.5f)
            .OrderBy(i => Vector3.Distance(Vector3.Transform(mesh.Vertices[i], world), near))
            .Select(i => mesh.Colors![i].R).First();
        Assert.True(Shade(new Vector3(1f, 0, 0)) < 0.93f, $"the floor by the crate is not darkened ({Shade(new Vector3(1f, 0, 0))})");
        Assert.Equal(1f, Shade(new Vector3(-9f, 0, -9f)), 2);
    }

    private static MeshRenderer Box(GameEngine e, Vector3 at, Vector3 size, Material m)
    {
        var go = new GameObject(e, m.Name);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f);
        r.Material = m;
        return r;
    }
}

public class HemisphereAmbientTests
{
    [Fact]
    public void Surfaces_facing_the_sky_get_more_ambient_light_than_those_facing_the_ground()
    {
        var s = new RenderSettings { AmbientLight = new Color(0.4f, 0.4f, 0.4f) };
        var up = s.AmbientFor(VectorMath.Up);
        var side = s.AmbientFor(VectorMath.Right);
        var down = s.AmbientFor(VectorMath.Down);
        Assert.True(up.R > side.R && side.R > down.R, $"up {up}, side {side}, down {down}");
        // The sides stay close to the scene's set ambient level, so older scenes keep their brightness.
        Assert.InRange(side.R + side.G + side.B, 0.85f * 1.2f, 1.15f * 1.2f);
    }

    [Fact]
    public void Set_sky_and_ground_colours_replace_the_derived_ones()
    {
        var s = new RenderSettings { AmbientSkyColor = new Color(0.6f, 0.7f, 0.9f), AmbientGroundColor = new Color(0.3f, 0.2f, 0.1f) };
        Assert.Equal(new Color(0.6f, 0.7f, 0.9f), s.AmbientFor(VectorMath.Up));
        Assert.Equal(new Color(0.3f, 0.2f, 0.1f), s.AmbientFor(VectorMath.Down));
        Assert.Equal(Color.Lerp(new Color(0.3f, 0.2f, 0.1f), new Color(0.6f, 0.7f, 0.9f), 0.5f), s.AmbientFor(VectorMath.Forward));
    }
}
