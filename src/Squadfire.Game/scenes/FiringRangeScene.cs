/*
 * Builds an open shooting range from scaled boxes: ground, walls, ramp, targets and loose crates,
 * then the player rig, its HUD and a pause overlay. Block makes the solid pieces and Target the
 * things to shoot at. The HUD is built from the rig, and FiringRangeSetup then receives the rig's
 * weapons and input and the pause panel, so those steps must stay in this order.
 */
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
        var look = MapLooks.Range;
        Environments.Lighting(engine, look);

        var set = new GameObject(engine, "Range Set").Transform;
        // One unit thick and centred at -0.5, so its top is at y 0, the height the targets and the
        // player start from.
        var ground = Block(set, "Ground", new Vector3(0f, -0.5f, 20f), new Vector3(80f, 1f, 100f), Materials.Get(Surfaces.Sand, look), "Dirt");
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        Block(set, "Berm", new Vector3(0f, 2.5f, 52f), new Vector3(40f, 6f, 4f), Materials.Get(Surfaces.Sand, look, 1), "Dirt");
        var sheet = Materials.Painted(Surfaces.CorrugatedMetal, new Color(0.6f, 0.64f, 0.68f));
        Block(set, "Wall Left", new Vector3(-14f, 2f, 20f), new Vector3(1f, 4f, 60f), sheet, "Metal");
        Block(set, "Wall Right", new Vector3(14f, 2f, 20f), new Vector3(1f, 4f, 60f), sheet, "Metal");
        Block(set, "Back Wall", new Vector3(0f, 2f, -14f), new Vector3(28f, 4f, 1f), Materials.Get(Surfaces.Brick, look), "Untagged");
        Block(set, "Steel Plate", new Vector3(-6f, 1.5f, 30f), new Vector3(3f, 3f, 0.2f), Materials.Get(Surfaces.PaintedMetal, look), "Metal");
        Block(set, "Booth", new Vector3(8f, 1f, -4f), new Vector3(4f, 2f, 0.3f), Materials.Get(Surfaces.Wood, look), "Untagged");
        var ramp = Block(set, "Ramp", new Vector3(-9f, 0.9f, 4f), new Vector3(3f, 0.3f, 8f), Materials.Get(Surfaces.Wood, look, 2), "Untagged");
        // The far end tips up: 8 long at 14 degrees rises about 1.9 around the centre at 0.9,
        // which brings the surface near 2, the top of the platform that begins at z 8.
        ramp.Transform.Rotation = VectorMath.Euler(-14f, 0f, 0f);
        Block(set, "Platform", new Vector3(-9f, 1f, 10f), new Vector3(4f, 2f, 4f), Materials.Get(Surfaces.Concrete, look), "Dirt");

        for (int i = 0; i < 5; i++)
        {
            // Gives x -8, -4, 0, 4, 8 at z 14, 21, 28, 35, 42, so the targets stand in a diagonal
            // and none is straight behind another.
            float x = -8f + i * 4f, z = 14f + i * 7f;
            Target($"Target {i + 1}", new Vector3(x, 0f, z));
        }
        for (int i = 0; i < 4; i++)
        {
            // Crates have no parent because they move: the shading bake below covers the fixed set
            // alone. A step of 0.9 leaves 0.1 between the 0.8-wide boxes, and every second one
            // starts a crate's height up.
            var crate = Block(null, $"Crate {i + 1}", new Vector3(4f + i * 0.9f, 0.4f + (i % 2) * 0.8f, 8f), new Vector3(0.8f, 0.8f, 0.8f), Materials.Get(Surfaces.Wood, look, 1), "Untagged");
            var rb = crate.AddComponent<Rigidbody>();
            rb.Mass = 8f;
        }

        Environments.BakeShading(set);

        var rig = PlayerRig.Build(new Vector3(0f, 0f, -8f), 0f);
        var hud = CombatHud.Build(rig);
        TouchControlSystem.Of(engine).CaptureMouseOnClick = true;
        // One short line on the play screen; the whole list waits on the pause screen.
        var hint = Ui.Text(hud.Canvas, "Help", "Click the view for mouse look  -  Esc: pause and controls",
            UiPlace.Anchored(UiAnchor.Top, new(0, 24), new(1000, 34)), 22f, color: new Color(1f, 1f, 1f, 0.85f));
        hint.Outline = true;
        hint.RaycastTarget = false;
        var setup = new GameObject(engine, "Range Setup").AddComponent<FiringRangeSetup>();
        setup.weapons = rig.Weapons;
        // The range never touches the saved grenade stock.
        foreach (var gun in rig.Slots.OfType<PlayerGun>()) gun.useStoredGrenades = false;
        setup.input = rig.Input;
        // Created on the HUD's canvas and handed to the setup object as a whole, so the title and
        // the controls list show and hide with it.
        var paused = Ui.Panel(hud.Canvas, "Paused", new Color(0.01f, 0.01f, 0.02f, 0.7f));
        paused.RaycastTarget = false;
        var title = Ui.Text(paused, "Title", "PAUSED", UiPlace.Anchored(UiAnchor.Top, new(0, 90), new(800, 120)), 80f, color: MenuKit.Accent);
        title.Bold = true;
        title.Outline = true;
        CombatHud.ControlsHelp(paused, UiPlace.Centered(540, 680, 0, 70));
        setup.pausedText = paused.GameObject;
    }

    /// <summary>
    /// Scales a unit box to the wanted size. The collider is a unit box too and takes the same
    /// scale, so what is seen and what is hit match. The tag is set per piece, and a null parent
    /// leaves the block at the top level.
    /// </summary>
    private static GameObject Block(Transform? parent, string name, Vector3 position, Vector3 size, Material material, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f);
        r.Material = material;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        return go;
    }

    private static void Target(string name, Vector3 foot)
    {
        var go = new GameObject(name);
        go.Transform.Position = foot;
        KitModel.Box(go.Transform, "Post", new Vector3(0.1f, 1.1f, 0.1f), new Vector3(0f, 0.55f, 0f), new Color(0.3f, 0.25f, 0.2f));
        // The face spans y 1 to 2 and overlaps the post's top at 1.1. The bull is shifted towards
        // negative z, the side the player starts on, so that it stands out from the face.
        var face = KitModel.Box(go.Transform, "Face", new Vector3(0.7f, 1f, 0.05f), new Vector3(0f, 1.5f, 0f), new Color(0.9f, 0.88f, 0.8f));
        KitModel.Box(face.Transform, "Bull", new Vector3(0.25f, 0.25f, 0.02f), new Vector3(0f, 0.1f, -0.035f), new Color(0.8f, 0.15f, 0.1f));
        // Sized in full here, where Block uses a unit collider under a scaled transform. The
        // collider and the tag sit on the face, so the post gets neither.
        face.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1f, 0.05f);
        face.Tag = "Metal";
        var t = go.AddComponent<RangeTarget>();
        t.face = face.Transform;
    }
}
