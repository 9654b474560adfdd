using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Samples;

/// <summary>
/// The light and shade showcase: a tall box on a plain floor under a sun 45 degrees up, shining towards +Z, so its
/// shadow lies on the floor behind it from z 0.5 to 3.5; a row of smaller boxes and a sphere show the sky and ground
/// ambient and the shadows' soft edges, and a point light glows over a corner. Seen from a fixed camera (for the
/// rendered image tests and for judging the presets side by side).
/// </summary>
public static class LightingShowcase
{
    /// <summary>The scene's catalogue name.</summary>
    public const string Name = "LightingShowcase";

    public static readonly Vector3 CameraPosition = new(6f, 6f, -5f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 1.5f);
    public const float FieldOfView = 60f;

    /// <summary>The tall box: 1 x 3 x 1 standing on the origin.</summary>
    public static readonly Vector3 PillarSize = new(1f, 3f, 1f);

    /// <summary>The sun's rotation: 45 degrees down, shining along +Z.</summary>
    public static readonly Vector3 SunEuler = new(45f, 0f, 0f);

    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("the lighting showcase is built by a running engine");
        var settings = RenderSettings.Of(engine);
        settings.AmbientSkyColor = new Color(0.42f, 0.46f, 0.55f);
        settings.AmbientGroundColor = new Color(0.22f, 0.2f, 0.18f);
        settings.Fog = false;
        settings.Skybox.SunDirection = -Vector3.Transform(VectorMath.Forward, VectorMath.Euler(SunEuler));

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = VectorMath.Euler(SunEuler);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.1f;
        light.ShadowStrength = 0.9f;

        var floorMat = new Material("Floor") { Color = new Color(0.72f, 0.72f, 0.7f) };
        var floor = Solid(engine, "Floor", floorMat, new Vector3(0f, -0.25f, 2f), new Vector3(24f, 0.5f, 24f));
        floor.CastShadows = false;
        var pillar = Solid(engine, "Pillar", new Material("Pillar") { Color = new Color(0.85f, 0.45f, 0.2f) }, new Vector3(0f, 1.5f, 0f), PillarSize);
        var blob = pillar.GameObject.AddComponent<BlobShadow>();
        blob.Radius = 0.8f;
        blob.HeightOffset = -1.48f;
        var crate = new Material("Block") { Color = new Color(0.5f, 0.6f, 0.75f) };
        for (int i = 0; i < 3; i++)
            Solid(engine, "Block " + i, crate, new Vector3(-6f + i * 1.6f, 0.4f, -2f + i * 0.8f), new Vector3(0.8f, 0.8f, 0.8f));
        var ball = Solid(engine, "Ball", new Material("Ball") { Color = new Color(0.9f, 0.9f, 0.88f) }, new Vector3(-3f, 0.7f, 5f), Vector3.One);
        ball.Mesh = Mesh.Sphere(0.7f, 24);

        var lamp = new GameObject(engine, "Lamp");
        lamp.Transform.Position = new Vector3(-7f, 1.2f, 7f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.55f, 0.25f);
        point.Intensity = 1.6f;
        point.Range = 6f;

        var camGo = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.LookAt(CameraTarget);
        camGo.AddComponent<Camera>().FieldOfView = FieldOfView;
    }

    /// <summary>Where a world point lands in a window of a size, as this scene's camera draws it (y down).</summary>
    public static Vector2 ScreenPoint(Vector3 world, int width, int height)
    {
        var rotation = VectorMath.LookRotation(CameraTarget - CameraPosition);
        var cameraWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(CameraPosition);
        Matrix4x4.Invert(cameraWorld, out var view);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * Camera.Perspective(FieldOfView, (float)width / height, 0.3f, 1000f));
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * height);
    }

    private static MeshRenderer Solid(GameEngine engine, string name, Material material, Vector3 at, Vector3 size)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f);
        r.Material = material;
        return r;
    }
}
