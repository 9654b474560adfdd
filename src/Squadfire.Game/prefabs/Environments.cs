using System.Numerics;
using Squadfire.Engine;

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

/// <summary>Props and materials for the maps and backdrops: boxes and cylinders with procedural textures.</summary>
public static class Environments
{
    private static Material Textured(string name, Texture2D texture, float tiling) =>
        new(name) { MainTexture = texture, MainTextureScale = new Vector2(tiling, tiling) };

    public static Material Sand => Textured("Sand", Texture2D.Noise(128, new Color(0.66f, 0.58f, 0.44f), new Color(0.78f, 0.7f, 0.54f), 11), 12f);
    public static Material Concrete => Textured("Concrete", Texture2D.Noise(128, new Color(0.46f, 0.46f, 0.45f), new Color(0.6f, 0.6f, 0.58f), 5), 10f);
    public static Material Asphalt => Textured("Asphalt", Texture2D.Noise(128, new Color(0.18f, 0.18f, 0.19f), new Color(0.28f, 0.28f, 0.29f), 8, 16), 14f);
    public static Material Tiles => Textured("Tiles", Texture2D.Checker(128, 8, new Color(0.42f, 0.42f, 0.4f), new Color(0.36f, 0.36f, 0.35f)), 10f);
    public static Material Brick => new("Brick") { MainTexture = Texture2D.Bricks(256, new Color(0.6f, 0.34f, 0.26f), new Color(0.76f, 0.73f, 0.68f)), MainTextureScale = new Vector2(3, 1) };
    public static Material Plaster => Textured("Plaster", Texture2D.Noise(128, new Color(0.74f, 0.68f, 0.56f), new Color(0.84f, 0.78f, 0.66f), 3), 3f);
    public static Material Wood => Textured("Wood", Texture2D.Noise(64, new Color(0.48f, 0.34f, 0.2f), new Color(0.64f, 0.48f, 0.28f), 7), 1f);
    public static Material Metal(Color c) => new("Metal") { Color = c };
    public static Material Water => new("Water") { Color = new Color(0.12f, 0.26f, 0.34f, 0.9f) };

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

    public static GameObject Ground(Transform parent, Vector3 centre, Vector2 size, Material material) =>
        Prop(parent, "Ground", Mesh.Box(1f), material, centre + new Vector3(0, -0.25f, 0), new Vector3(size.X, 0.5f, size.Y));

    public static GameObject Wall(Transform parent, Vector3 centre, Vector3 size, Material material, float yaw = 0f) =>
        Prop(parent, "Wall", Mesh.Box(1f), material, centre, size, yaw);

    /// <summary>A small stack of crates; <paramref name="count"/> of 1 to 6.</summary>
    public static void Crates(Transform parent, Vector3 at, int count)
    {
        var wood = Wood;
        var offsets = new[] { new Vector3(0, 0.5f, 0), new Vector3(1.05f, 0.5f, 0.1f), new Vector3(0.5f, 1.5f, 0.05f), new Vector3(0, 0.5f, 1.05f), new Vector3(1.05f, 0.5f, 1.1f), new Vector3(0.5f, 1.5f, 1f) };
        for (int i = 0; i < Math.Clamp(count, 1, offsets.Length); i++)
            Prop(parent, "Crate", Mesh.Box(1f), wood, at + offsets[i], Vector3.One, i * 7f);
    }

    /// <summary>A row of sandbags along X.</summary>
    public static void Sandbags(Transform parent, Vector3 at, int count)
    {
        var cloth = new Material("Sandbag") { Color = new Color(0.6f, 0.54f, 0.4f) };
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

    public static GameObject Barrel(Transform parent, Vector3 at) =>
        Prop(parent, "Barrel", Mesh.Cylinder(0.35f, 1f, 16), Metal(new Color(0.5f, 0.16f, 0.12f)), at + new Vector3(0, 0.5f, 0), Vector3.One);

    /// <summary>A shipping container, 6 x 2.6 x 2.4.</summary>
    public static GameObject Container(Transform parent, Vector3 at, Color colour, float yaw = 0f)
    {
        var box = Prop(parent, "Container", Mesh.Box(1f), Metal(colour), at + new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 6f), yaw);
        return box;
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
