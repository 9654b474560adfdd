using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The pickups' objects: each kind has its own look (an ammunition box, a coin, a gun crate, a medical kit, a gun
/// crate with an ammunition box on it, a gun crate with a medical kit on it; the video pickup is a gun crate in the
/// advert's purple), over a soft glow in the kind's colour, with a trigger the player walks into.
/// </summary>
public static class Pickups
{
    /// <summary>Reach of a pickup's trigger (metres from its middle).</summary>
    public const float Reach = 0.9f;

    /// <summary>The item name of a drop kind.</summary>
    public static string NameOf(DropKind kind) => kind switch
    {
        DropKind.Coin => PickupWork.Coin,
        DropKind.Ammo => PickupWork.Ammo,
        DropKind.Health => PickupWork.Health,
        DropKind.Gun => PickupWork.Gun,
        DropKind.ComboAmmo => PickupWork.ComboAmmo,
        _ => PickupWork.ComboHealth,
    };

    /// <summary>The sound every pickup makes when it is granted: a copy plays its clip once and goes.</summary>
    public static readonly ObjectTemplate PickupSound = new("Pickup Sound", () =>
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var go = new GameObject(engine, "Pickup Sound");
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = SoundSynth.Library.Get("coin");
        audio.SpatialBlend = 0f;
        audio.PlayOnAwake = true;
        engine.Destroy(go, 1.5f);
        return go;
    });

    /// <summary>
    /// A plain pickup of a kind under a parent (inside a builder or a template factory): "Drop kind", with its model
    /// as child 0 (the visible part) and its glow; hidden when <paramref name="hidden"/> (an agent's drop).
    /// </summary>
    public static GameObject Build(Transform? parent, DropKind kind, bool hidden = true)
    {
        var engine = parent?.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var go = new GameObject(engine, "Drop " + kind) { Layer = Layers.IgnoreRaycast };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<DropItem>().Kind = kind;
        var model = Model(go.Transform, NameOf(kind));
        // Under the model, so the glow goes with the rest of the visible part when the item is taken.
        Glow(model.Transform, PickupFlourish.ColourOf(NameOf(kind)), -0.25f);
        Trigger(go);
        var pickup = go.AddComponent<Pickup>();
        pickup.Droppage = model;
        pickup.PickupName = NameOf(kind);
        pickup.PickupSoundEffect = PickupSound;
        if (hidden) go.SetActive(false);
        return go;
    }

    /// <summary>Where a level puts its video pickup: a few steps ahead of the player's start and to the left.</summary>
    public static Vector3 VideoSpot(LevelData level)
    {
        var start = level.PlayerSpawn;
        return start.Position + Vector3.Transform(new Vector3(-2.2f, 0f, 2.6f), VectorMath.Euler(0f, start.Yaw, 0f));
    }

    /// <summary>A video pickup at a place: a purple gun crate whose trigger child carries <see cref="Pickup1"/>.</summary>
    public static GameObject BuildVideo(Transform parent, Vector3 at)
    {
        var engine = parent.Engine;
        var item = new GameObject(engine, "Video Pickup") { Layer = Layers.IgnoreRaycast };
        item.Transform.SetParent(parent, false);
        item.Transform.LocalPosition = at;
        var model = new GameObject(engine, "Model");
        model.Transform.SetParent(item.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        GunCrate(model.Transform, new Color(0.42f, 0.16f, 0.5f), new Color(0.95f, 0.9f, 1f));
        // A play sign over the lid, so the crate reads as the video one.
        Environments.Prop(model.Transform, "Play Sign", Mesh.Sphere(0.12f, 12), Glowing(new Color(0.95f, 0.8f, 1f)), new Vector3(0f, 0.55f, 0f), Vector3.One);
        item.AddComponent<Spinner>().Target = model.Transform;
        Glow(model.Transform, new Color(0.75f, 0.3f, 0.95f), -0.15f);
        var trigger = new GameObject(engine, "Trigger") { Layer = Layers.IgnoreRaycast };
        trigger.Transform.SetParent(item.Transform, false);
        Trigger(trigger);
        var video = trigger.AddComponent<Pickup1>();
        video.Droppage = model;
        video.PickupName = PickupWork.Gun;
        video.PickupSoundEffect = PickupSound;
        return item;
    }

    private static void Trigger(GameObject go)
    {
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = Reach;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
    }

    // One material a colour, so the parts of every item of a kind draw together.
    private static readonly Dictionary<(Color, bool), Material> Shared = new();

    private static Material Solid(Color c) => SharedMaterial(c, glowing: false);
    private static Material Glowing(Color c) => SharedMaterial(c, glowing: true);

    private static Material SharedMaterial(Color c, bool glowing)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue((c, glowing), out var m))
                Shared[(c, glowing)] = m = glowing
                    ? new Material("Pickup Glow") { Color = c, Emission = c, Unlit = true }
                    : new Material("Pickup") { Color = c, Emission = c * 0.2f };
            return m;
        }
    }

    // The item's model, built round its own origin, which the drop bobs and turns.
    private static GameObject Model(Transform parent, string kind)
    {
        var model = new GameObject(parent.Engine, "Model");
        model.Transform.SetParent(parent, false);
        model.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var m = model.Transform;
        switch (kind)
        {
            case PickupWork.Ammo:
                AmmoBox(m, Vector3.Zero);
                break;
            case PickupWork.Coin:
                var coin = Environments.Prop(m, "Coin", Mesh.Cylinder(0.2f, 0.05f, 24), Solid(new Color(1f, 0.78f, 0.15f)), new Vector3(0f, 0.1f, 0f), Vector3.One);
                coin.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
                Environments.Prop(coin.Transform, "Rim", Mesh.Cylinder(0.14f, 0.06f, 24), Solid(new Color(0.85f, 0.6f, 0.08f)), Vector3.Zero, Vector3.One);
                break;
            case PickupWork.Gun:
                GunCrate(m, new Color(0.22f, 0.3f, 0.2f), new Color(0.95f, 0.64f, 0.13f));
                break;
            case PickupWork.Health:
                MedKit(m, Vector3.Zero);
                break;
            case PickupWork.ComboAmmo:
                GunCrate(m, new Color(0.3f, 0.3f, 0.34f), new Color(0.95f, 0.64f, 0.13f));
                AmmoBox(m, new Vector3(0f, 0.36f, 0f));
                break;
            default:
                GunCrate(m, new Color(0.3f, 0.3f, 0.34f), new Color(0.35f, 0.9f, 0.45f));
                MedKit(m, new Vector3(0f, 0.36f, 0f));
                break;
        }
        return model;
    }

    // An olive tin with a lid and three brass rounds standing on it.
    private static void AmmoBox(Transform m, Vector3 at)
    {
        Environments.Prop(m, "Ammo Box", Mesh.Box(1f), Solid(new Color(0.3f, 0.36f, 0.2f)), at + new Vector3(0f, 0.1f, 0f), new Vector3(0.42f, 0.22f, 0.24f));
        Environments.Prop(m, "Ammo Lid", Mesh.Box(1f), Solid(new Color(0.22f, 0.26f, 0.15f)), at + new Vector3(0f, 0.225f, 0f), new Vector3(0.44f, 0.03f, 0.26f));
        for (int i = -1; i <= 1; i++)
        {
            var round = Environments.Prop(m, "Round", Mesh.Cylinder(0.025f, 0.13f, 10), Solid(new Color(0.85f, 0.65f, 0.25f)), at + new Vector3(i * 0.08f, 0.3f, 0f), Vector3.One);
            Environments.Prop(round.Transform, "Tip", Mesh.Sphere(0.026f, 8), Solid(new Color(0.7f, 0.45f, 0.2f)), new Vector3(0f, 0.07f, 0f), Vector3.One);
        }
    }

    // A white case with a red cross on the lid and on the front.
    private static void MedKit(Transform m, Vector3 at)
    {
        Environments.Prop(m, "Med Kit", Mesh.Box(1f), Solid(new Color(0.94f, 0.94f, 0.92f)), at + new Vector3(0f, 0.12f, 0f), new Vector3(0.42f, 0.24f, 0.3f));
        var red = Solid(new Color(0.88f, 0.1f, 0.1f));
        Environments.Prop(m, "Cross", Mesh.Box(1f), red, at + new Vector3(0f, 0.245f, 0f), new Vector3(0.3f, 0.02f, 0.09f));
        Environments.Prop(m, "Cross", Mesh.Box(1f), red, at + new Vector3(0f, 0.245f, 0f), new Vector3(0.09f, 0.02f, 0.26f));
        foreach (float z in new[] { -0.152f, 0.152f })
        {
            Environments.Prop(m, "Cross", Mesh.Box(1f), red, at + new Vector3(0f, 0.12f, z), new Vector3(0.18f, 0.06f, 0.01f));
            Environments.Prop(m, "Cross", Mesh.Box(1f), red, at + new Vector3(0f, 0.12f, z), new Vector3(0.06f, 0.18f, 0.01f));
        }
        Environments.Prop(m, "Handle", Mesh.Box(1f), Solid(new Color(0.3f, 0.3f, 0.3f)), at + new Vector3(0f, 0.27f, 0f), new Vector3(0.14f, 0.03f, 0.03f));
    }

    // A long crate with a stripe and the outline of a rifle on the lid.
    private static void GunCrate(Transform m, Color body, Color stripe)
    {
        Environments.Prop(m, "Gun Crate", Mesh.Box(1f), Solid(body), new Vector3(0f, 0.12f, 0f), new Vector3(0.8f, 0.24f, 0.34f));
        Environments.Prop(m, "Stripe", Mesh.Box(1f), Solid(stripe), new Vector3(0f, 0.12f, 0f), new Vector3(0.82f, 0.06f, 0.36f));
        var dark = Solid(new Color(0.1f, 0.1f, 0.11f));
        Environments.Prop(m, "Rifle", Mesh.Box(1f), dark, new Vector3(0f, 0.255f, 0f), new Vector3(0.6f, 0.02f, 0.05f));
        Environments.Prop(m, "Rifle Stock", Mesh.Box(1f), dark, new Vector3(-0.27f, 0.255f, 0.03f), new Vector3(0.14f, 0.02f, 0.09f));
        Environments.Prop(m, "Rifle Grip", Mesh.Box(1f), dark, new Vector3(-0.08f, 0.255f, 0.05f), new Vector3(0.04f, 0.02f, 0.08f));
        Environments.Prop(m, "Rifle Magazine", Mesh.Box(1f), dark, new Vector3(0.05f, 0.255f, 0.06f), new Vector3(0.05f, 0.02f, 0.1f));
    }

    private static void Glow(Transform parent, Color colour, float height)
    {
        var glow = Environments.Prop(parent, "Glow", Mesh.Cylinder(0.36f, 0.01f, 28),
            new Material("Pickup Glow") { Color = new Color(colour.R, colour.G, colour.B, 0.22f), Emission = colour * 0.6f, Unlit = true, Transparent = true },
            new Vector3(0f, height, 0f), Vector3.One);
        glow.Layer = Layers.IgnoreRaycast;
    }
}

/// <summary>Turns a model slowly about the vertical, so an item on the ground catches the eye.</summary>
public sealed class Spinner : Behaviour
{
    public Transform? Target;
    public float DegreesPerSecond = 60f;

    protected override void Update()
    {
        if (Target == null) return;
        Target.LocalRotation = VectorMath.Euler(0f, Time.Time * DegreesPerSecond, 0f);
    }
}
