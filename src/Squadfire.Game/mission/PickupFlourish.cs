using System.Globalization;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The short flourish of a granted pickup: a ring of the item's colour springs up and fades where it lay, sparks
/// rise from it, and the play screen names what was picked up.
/// </summary>
public sealed class PickupFlourish : Behaviour
{
    /// <summary>Seconds the ring takes to spring up and fade.</summary>
    public const float Seconds = 0.6f;

    /// <summary>Name of the play screen's text that names the pickup (<see cref="PickupToast"/> shows it).</summary>
    public const string ToastName = "Pickup Toast";

    public Material? RingMaterial;
    public Color Colour = Color.White;
    private float _t;

    /// <summary>The colour of an item kind (ring, sparks, the words on screen).</summary>
    public static Color ColourOf(string? kind) => kind switch
    {
        PickupWork.Ammo => new Color(0.95f, 0.78f, 0.3f),
        PickupWork.Coin => new Color(1f, 0.82f, 0.15f),
        PickupWork.Gun => new Color(0.45f, 0.85f, 1f),
        PickupWork.Health => new Color(0.35f, 1f, 0.45f),
        PickupWork.ComboAmmo => new Color(1f, 0.55f, 0.2f),
        PickupWork.ComboHealth => new Color(0.6f, 1f, 0.8f),
        _ => Color.White,
    };

    /// <summary>What the play screen says for an item kind.</summary>
    public static string Words(string? kind) => kind switch
    {
        PickupWork.Ammo => "+" + PickupWork.AmmoRounds.ToString(CultureInfo.InvariantCulture) + " AMMO",
        PickupWork.Coin => "+1 COIN",
        PickupWork.Gun => "NEW GUN",
        PickupWork.Health => "+" + ((int)PickupWork.HealAmount).ToString(CultureInfo.InvariantCulture) + " HEALTH",
        PickupWork.ComboAmmo => "NEW GUN + AMMO",
        PickupWork.ComboHealth => "NEW GUN + HEALTH",
        _ => "PICKED UP",
    };

    /// <summary>Plays the flourish of an item kind where <paramref name="item"/> is (any pass).</summary>
    public static void Play(Component item, string? kind)
    {
        var engine = item.Engine;
        var colour = ColourOf(kind);
        var go = new GameObject(engine, "Pickup Flourish");
        go.Transform.Position = item.Transform.Position;
        var ringMaterial = new Material("Pickup Ring") { Color = new Color(colour.R, colour.G, colour.B, 0.8f), Emission = colour, Unlit = true, Transparent = true, DoubleSided = true };
        // A ring of short bright segments round the item's place.
        var ring = new GameObject(engine, "Ring");
        ring.Transform.SetParent(go.Transform, false);
        const int Segments = 16;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var piece = new GameObject(engine, "Segment");
            piece.Transform.SetParent(ring.Transform, false);
            piece.Transform.LocalPosition = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.4f;
            piece.Transform.LocalRotation = VectorMath.Euler(0f, a * 180f / MathF.PI + 90f, 0f);
            piece.Transform.LocalScale = new Vector3(0.13f, 0.03f, 0.03f);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(1f);
            r.Material = ringMaterial;
        }
        var flourish = go.AddComponent<PickupFlourish>();
        flourish.RingMaterial = ringMaterial;
        flourish.Colour = colour;

        var sparks = new GameObject(engine, "Sparks");
        sparks.Transform.SetParent(go.Transform, false);
        // The cone points along the object's forward; turned up, the sparks rise.
        sparks.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        // Low and outward, so a player standing on the item sees them round the edge of the view, not in the face.
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        ps.StartSpeed = new MinMaxFloat(0.8f, 1.6f);
        ps.StartSize = new MinMaxFloat(0.03f, 0.07f);
        ps.StartColor = colour;
        ps.Shape = ParticleSystemShapeType.Cone;
        ps.ShapeAngle = 55f;
        ps.ShapeRadius = 0.3f;
        ps.GravityModifier = 0.5f;
        ps.Texture = ParticleTextures.SoftDot;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        engine.Destroy(go, 1.2f);

        engine.FindObjectOfType<PickupToast>()?.Show(Words(kind), colour);
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        var ring = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (ring != null)
        {
            // It springs out along the ground, where a player standing on the item sees it at the edge of the view.
            float s = 0.5f + 1.5f * (1f - (1f - k) * (1f - k));
            ring.LocalScale = new Vector3(s, 1f, s);
            ring.LocalPosition = new Vector3(0f, 0.04f + 0.12f * k, 0f);
        }
        if (RingMaterial != null) RingMaterial.Color = new Color(Colour.R, Colour.G, Colour.B, 0.8f * (1f - k));
    }
}

/// <summary>The play screen's line that names a pickup for a moment, then fades.</summary>
public sealed class PickupToast : Behaviour
{
    public Text? Label;
    public float Seconds = 1.4f;
    private float _left;

    /// <summary>Shows the words in a colour (any pass).</summary>
    public void Show(string words, Color colour)
    {
        if (Label == null) return;
        Label.Value = words;
        Label.Color = colour;
        Label.GameObject.SetActive(true);
        _left = Seconds;
    }

    protected override void Update()
    {
        if (Label == null || _left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        var c = Label.Color;
        Label.Color = new Color(c.R, c.G, c.B, Math.Clamp(_left / 0.4f, 0f, 1f));
        if (_left <= 0f) Label.GameObject.SetActive(false);
    }
}
