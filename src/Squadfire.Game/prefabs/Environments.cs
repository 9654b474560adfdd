using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>Sky looks shared by the menu backdrop, the cut scene and the maps.</summary>
public static class SkyLooks
{
    public static SkyMaterial Noon => new()
    {
        TopColor = new(0.2f, 0.42f, 0.8f), HorizonColor = new(0.74f, 0.84f, 0.94f), BottomColor = new(0.36f, 0.33f, 0.3f),
        SunDirection = new(0.3f, 0.8f, 0.4f), SunColor = new(1f, 0.97f, 0.88f), SunSize = 2.2f,
    };

    public static SkyMaterial Dusk => new()
    {
        TopColor = new(0.16f, 0.2f, 0.42f), HorizonColor = new(0.96f, 0.6f, 0.34f), BottomColor = new(0.24f, 0.18f, 0.16f),
        SunDirection = new(-0.6f, 0.12f, 0.8f), SunColor = new(1f, 0.7f, 0.4f), SunSize = 3.5f,
    };

    public static SkyMaterial Overcast => new()
    {
        TopColor = new(0.42f, 0.46f, 0.52f), HorizonColor = new(0.7f, 0.72f, 0.74f), BottomColor = new(0.3f, 0.31f, 0.32f),
        SunDirection = new(0.2f, 0.7f, 0.3f), SunColor = new(0.85f, 0.85f, 0.85f), SunSize = 0f,
    };

    public static SkyMaterial Night => new()
    {
        TopColor = new(0.02f, 0.03f, 0.08f), HorizonColor = new(0.12f, 0.16f, 0.26f), BottomColor = new(0.04f, 0.04f, 0.05f),
        SunDirection = new(0.4f, 0.5f, -0.6f), SunColor = new(0.75f, 0.8f, 1f), SunSize = 1.2f,
    };

    /// <summary>Every look, for the cut scene's random pick.</summary>
    public static IReadOnlyList<SkyMaterial> All => [Noon, Dusk, Overcast, Night];
}

/// <summary>
/// Props, lighting and baked shading for the maps and backdrops: boxes and cylinders dressed in the material library,
/// each surface tagged the way bullets read it ("Dirt", "Metal").
/// </summary>
public static class Environments
{
    public static Material Sand => Materials.Get(Surfaces.Sand);
    public static Material Concrete => Materials.Get(Surfaces.Concrete);
    public static Material Asphalt => Materials.Get(Surfaces.Asphalt);
    public static Material Tiles => Materials.Get(Surfaces.Tiles);
    public static Material Brick => Materials.Get(Surfaces.Brick);
    public static Material Plaster => Materials.Get(Surfaces.Plaster);
    public static Material Wood => Materials.Get(Surfaces.Wood);
    public static Material Metal(Color c) => Materials.Painted(Surfaces.PaintedMetal, c);
    public static Material Water => Materials.Get(Surfaces.Water);

    /// <summary>A surface of the library in a map's look, on a box of any size (box mapped), with its impact tag on the object.</summary>
    public static GameObject Surface(Transform parent, string name, string surface, MapLook? look, Vector3 centre, Vector3 size, float yaw = 0f, int variant = 0)
    {
        var go = Prop(parent, name, Mesh.Box(1f), Materials.Get(surface, look, variant), centre, size, yaw);
        go.Tag = Materials.TagFor(surface);
        return go;
    }

    /// <summary>A part of a set: a mesh with a material, placed under a parent.</summary>
    public static GameObject Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = VectorMath.Euler(0, yaw, 0);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>The floor of a set: it takes shadows but casts none (nothing lies under it), which spares the shadow map a full fill.</summary>
    public static GameObject Ground(Transform parent, Vector3 centre, Vector2 size, Material material)
    {
        var go = Prop(parent, "Ground", Mesh.Box(1f), material, centre + new Vector3(0, -0.25f, 0), new Vector3(size.X, 0.5f, size.Y));
        go.GetComponent<MeshRenderer>()!.CastShadows = false;
        return go;
    }

    public static GameObject Wall(Transform parent, Vector3 centre, Vector3 size, Material material, float yaw = 0f) =>
        Prop(parent, "Wall", Mesh.Box(1f), material, centre, size, yaw);

    /// <summary>A small stack of crates; <paramref name="count"/> of 1 to 6.</summary>
    public static void Crates(Transform parent, Vector3 at, int count)
    {
        var wood = Materials.Get(Surfaces.Wood, null, 1);
        var offsets = new[] { new Vector3(0, 0.5f, 0), new Vector3(1.05f, 0.5f, 0.1f), new Vector3(0.5f, 1.5f, 0.05f), new Vector3(0, 0.5f, 1.05f), new Vector3(1.05f, 0.5f, 1.1f), new Vector3(0.5f, 1.5f, 1f) };
        for (int i = 0; i < Math.Clamp(count, 1, offsets.Length); i++)
            Prop(parent, "Crate", Mesh.Box(1f), wood, at + offsets[i], Vector3.One, i * 7f);
    }

    /// <summary>A row of sandbags along X.</summary>
    public static void Sandbags(Transform parent, Vector3 at, int count)
    {
        var cloth = Materials.Painted(Surfaces.Fabric, new Color(0.74f, 0.66f, 0.5f));
        for (int i = 0; i < count; i++)
        {
            var bag = Prop(parent, "Sandbag", Mesh.Capsule(0.2f, 0.8f, 10), cloth, at + new Vector3(i * 0.7f, 0.2f, 0), Vector3.One);
            bag.Transform.LocalRotation = VectorMath.Euler(0, 0, 90);
            if (i < count - 1)
            {
                var top = Prop(parent, "Sandbag", Mesh.Capsule(0.2f, 0.8f, 10), cloth, at + new Vector3(i * 0.7f + 0.35f, 0.55f, 0), Vector3.One);
                top.Transform.LocalRotation = VectorMath.Euler(0, 0, 90);
            }
        }
    }

    private static Material? _barrel;

    public static GameObject Barrel(Transform parent, Vector3 at)
    {
        // Ridged steel round the drum: over the cylinder's own coordinates, about 2.2 m round by 1 m high.
        _barrel ??= Materials.OverMesh(Materials.Painted(Surfaces.CorrugatedMetal, new Color(0.55f, 0.18f, 0.13f), 2), new Vector2(1.1f, 0.5f));
        var go = Prop(parent, "Barrel", Mesh.Cylinder(0.35f, 1f, 16), _barrel, at + new Vector3(0, 0.5f, 0), Vector3.One);
        go.Tag = "Metal";
        return go;
    }

    /// <summary>A shipping container, 6 x 2.6 x 2.4.</summary>
    public static GameObject Container(Transform parent, Vector3 at, Color colour, float yaw = 0f)
    {
        var box = Prop(parent, "Container", Mesh.Box(1f), Materials.Painted(Surfaces.CorrugatedMetal, colour), at + new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 6f), yaw);
        box.Tag = "Metal";
        return box;
    }

    /// <summary>Sun, ambient hemisphere, fog and sky of a scene being built, from a map's look; returns the sun.</summary>
    public static Light Lighting(GameEngine engine, MapLook look)
    {
        var settings = RenderSettings.Of(engine);
        settings.Skybox.CopyFrom(look.Sky);
        settings.AmbientSkyColor = look.AmbientSky;
        settings.AmbientGroundColor = look.AmbientGround;
        settings.AmbientLight = Color.Lerp(look.AmbientGround, look.AmbientSky, 0.5f);
        settings.Fog = look.FogDensity > 0f;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogColor = look.FogColor;
        settings.FogDensity = look.FogDensity;
        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = VectorMath.Euler(look.SunEuler.X, look.SunEuler.Y, look.SunEuler.Z);
        var light = sun.AddComponent<Light>();
        light.Color = look.SunColour;
        light.Intensity = look.SunIntensity;
        light.ShadowStrength = look.ShadowStrength;
        // The sky's sun disc sits where the light comes from.
        settings.Skybox.SunDirection = -light.Direction;
        return light;
    }

    /// <summary>
    /// Bakes ambient occlusion into the static set under <paramref name="root"/> (soldier figures and moving bodies left
    /// out), then merges its pieces by material so the set draws in a few calls: call it once the set is placed and
    /// its colliders are made. Returns how many pieces took baked shading.
    /// </summary>
    public static int BakeShading(Transform root, Func<MeshRenderer, bool>? receives = null)
    {
        var renderers = root.GameObject.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.GameObject.GetComponentInParent<SoldierFigure>(true) == null).ToList();
        int baked = AmbientOcclusionBake.Bake(renderers, new AmbientOcclusionOptions { Receives = receives });
        var batches = StaticBatching.Combine(root.Engine, renderers, "Static Batch");
        foreach (var b in batches) b.Transform.SetParent(root, true);
        return baked;
    }

    /// <summary>Sun, ambient light, fog and sky of a scene being built.</summary>
    public static void Lighting(GameEngine engine, SkyMaterial sky, Color ambient, Color fog, float fogDensity, Vector3 sunEuler, Color sunColour, float intensity)
    {
        var settings = RenderSettings.Of(engine);
        settings.Skybox.CopyFrom(sky);
        settings.AmbientLight = ambient;
        settings.Fog = fogDensity > 0f;
        settings.FogColor = fog;
        settings.FogDensity = fogDensity;
        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = VectorMath.Euler(sunEuler.X, sunEuler.Y, sunEuler.Z);
        var light = sun.AddComponent<Light>();
        light.Color = sunColour;
        light.Intensity = intensity;
    }
}
