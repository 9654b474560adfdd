using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>A practice range: the player rig with every gun, targets, dirt and metal walls, a ramp and loose crates.</summary>
public static class FiringRangeScene
{
    /// <summary>The scene's catalogue name.</summary>
    public const string Name = "FiringRange";

    /// <summary>Builds the range into a scene (the scene builder).</summary>
    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current!;
        var settings = RenderSettings.Of(engine);
        settings.AmbientLight = new Color(0.42f, 0.44f, 0.48f);
        settings.Fog = true;
        settings.FogDensity = 0.006f;

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        Block("Ground", new Vector3(0f, -0.5f, 20f), new Vector3(80f, 1f, 100f), new Color(0.42f, 0.36f, 0.25f), "Dirt", Texture2D.Noise(128, new Color(0.5f, 0.44f, 0.32f), new Color(0.38f, 0.32f, 0.22f)));
        Block("Berm", new Vector3(0f, 2.5f, 52f), new Vector3(40f, 6f, 4f), new Color(0.45f, 0.38f, 0.26f), "Dirt");
        Block("Wall Left", new Vector3(-14f, 2f, 20f), new Vector3(1f, 4f, 60f), new Color(0.5f, 0.52f, 0.55f), "Metal", Texture2D.Checker(64, 8, new Color(0.55f, 0.57f, 0.6f), new Color(0.45f, 0.47f, 0.5f)));
        Block("Wall Right", new Vector3(14f, 2f, 20f), new Vector3(1f, 4f, 60f), new Color(0.5f, 0.52f, 0.55f), "Metal");
        Block("Back Wall", new Vector3(0f, 2f, -14f), new Vector3(28f, 4f, 1f), new Color(0.6f, 0.5f, 0.42f), "Untagged", Texture2D.Bricks(128, new Color(0.62f, 0.36f, 0.28f), new Color(0.75f, 0.72f, 0.68f)));
        Block("Steel Plate", new Vector3(-6f, 1.5f, 30f), new Vector3(3f, 3f, 0.2f), new Color(0.6f, 0.62f, 0.66f), "Metal");
        Block("Booth", new Vector3(8f, 1f, -4f), new Vector3(4f, 2f, 0.3f), new Color(0.35f, 0.3f, 0.25f), "Untagged");
        var ramp = Block("Ramp", new Vector3(-9f, 0.9f, 4f), new Vector3(3f, 0.3f, 8f), new Color(0.55f, 0.45f, 0.3f), "Untagged");
        ramp.Transform.Rotation = VectorMath.Euler(-14f, 0f, 0f);
        Block("Platform", new Vector3(-9f, 1f, 10f), new Vector3(4f, 2f, 4f), new Color(0.5f, 0.42f, 0.3f), "Dirt");

        for (int i = 0; i < 5; i++)
        {
            float x = -8f + i * 4f, z = 14f + i * 7f;
            Target($"Target {i + 1}", new Vector3(x, 0f, z));
        }
        for (int i = 0; i < 4; i++)
        {
            var crate = Block($"Crate {i + 1}", new Vector3(4f + i * 0.9f, 0.4f + (i % 2) * 0.8f, 8f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.55f, 0.4f, 0.2f), "Untagged");
            var rb = crate.AddComponent<Rigidbody>();
            rb.Mass = 8f;
        }

        var rig = PlayerRig.Build(new Vector3(0f, 0f, -8f), 0f);
        var hud = CombatHud.Build(rig);
        TouchControlSystem.Of(engine).CaptureMouseOnClick = true;
        // Between the health bar and the weapon panel, clear of both.
        var help = new Color(1f, 1f, 1f, 0.8f);
        Ui.Text(hud.Canvas, "Help", "Click the view for mouse look (Esc frees it)  -  WASD move, Shift sprint, Space jump, C crouch, Q/E lean",
            UiPlace.Anchored(UiAnchor.Top, new(0, 22), new(1000, 30)), 20f, color: help).RaycastTarget = false;
        Ui.Text(hud.Canvas, "Help 2", "LMB fire, RMB aim, R reload, G grenade, 1-9 / wheel weapons, V camera (hold V to orbit)",
            UiPlace.Anchored(UiAnchor.Top, new(0, 52), new(1000, 30)), 20f, color: help).RaycastTarget = false;
        var setup = new GameObject(engine, "Range Setup").AddComponent<FiringRangeSetup>();
        setup.weapons = rig.Weapons;
        // The range never touches the saved grenade stock.
        foreach (var gun in rig.Slots.OfType<PlayerGun>()) gun.useStoredGrenades = false;
        setup.input = rig.Input;
        setup.pausedText = Ui.Text(hud.Canvas, "Paused", "PAUSED", UiPlace.Centered(600, 120, 0, -200), 80f).GameObject;
    }

    private static GameObject Block(string name, Vector3 position, Vector3 size, Color color, string tag, Texture2D? texture = null)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = new Material(name) { Color = texture != null ? Color.White : color, MainTexture = texture };
        if (texture != null) r.Material.MainTextureScale = new Vector2(MathF.Max(1f, size.X / 4f), MathF.Max(1f, MathF.Max(size.Y, size.Z) / 4f));
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Target(string name, Vector3 foot)
    {
        var go = new GameObject(name);
        go.Transform.Position = foot;
        KitModel.Box(go.Transform, "Post", new Vector3(0.1f, 1.1f, 0.1f), new Vector3(0f, 0.55f, 0f), new Color(0.3f, 0.25f, 0.2f));
        var face = KitModel.Box(go.Transform, "Face", new Vector3(0.7f, 1f, 0.05f), new Vector3(0f, 1.5f, 0f), new Color(0.9f, 0.88f, 0.8f));
        KitModel.Box(face.Transform, "Bull", new Vector3(0.25f, 0.25f, 0.02f), new Vector3(0f, 0.1f, -0.035f), new Color(0.8f, 0.15f, 0.1f));
        face.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1f, 0.05f);
        face.Tag = "Metal";
        var t = go.AddComponent<RangeTarget>();
        t.face = face.Transform;
    }
}
