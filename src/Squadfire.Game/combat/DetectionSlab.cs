using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// Shapes an enemy's detection box as a thin trigger slab through the middle of the body, wider than the body and
/// turned to face the player's view each frame. The crosshair finds it beside the body (red crosshair, health shown)
/// while the body's own hit boxes stand in front of it, so a ray on the torso always meets the torso first.
/// </summary>
public sealed class DetectionSlab : Behaviour
{
    public float Width = 1.3f;
    public float Height = 1.95f;
    public float Thickness = 0.08f;

    private Transform? _view;

    protected override void Awake()
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        box.IsTrigger = true;
        box.Center = new Vector3(0f, Height / 2f, 0f);
        box.Size = new Vector3(Width, Height, Thickness);
    }

    /// <summary>After the soldier has moved and turned: the slab faces the view (about the vertical only).</summary>
    protected override void LateUpdate()
    {
        if (_view == null || _view.IsDestroyed) _view = Camera.Main(Engine)?.Transform;
        if (_view == null) return;
        var to = _view.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = VectorMath.LookRotation(to);
    }

    /// <summary>
    /// The aiming parts of an enemy built by the soldier pack: the slab on its detection box and the headshot
    /// effect on its head.
    /// </summary>
    public static void Prepare(GameObject root, HitBox detectionBox)
    {
        if (detectionBox.GetComponent<DetectionSlab>() == null) detectionBox.GameObject.AddComponent<DetectionSlab>();
        foreach (var box in root.GetComponentsInChildren<HitBox>(true))
            if (box.isHeadshot) box.HeadshotEffect ??= HeadshotBurst;
    }

    /// <summary>A short burst of red and white where a head was hit first; it removes itself.</summary>
    public static readonly ObjectTemplate HeadshotBurst = new("Headshot Burst", () =>
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var go = new GameObject(engine, "Headshot Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 26));
        ps.StartLifetime = new MinMaxFloat(0.25f, 0.55f);
        ps.StartSpeed = new MinMaxFloat(1.5f, 4f);
        ps.StartSize = new MinMaxFloat(0.04f, 0.11f);
        ps.StartColor = new Color(1f, 0.85f, 0.8f);
        ps.Shape = ParticleSystemShapeType.Sphere;
        ps.ShapeRadius = 0.08f;
        ps.GravityModifier = 0.6f;
        ps.Texture = ParticleTextures.SoftDot;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeEnd = new Color(0.8f, 0.05f, 0.05f, 0f);
        engine.Destroy(go, 1.2f);
        return go;
    });
}
