using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// On the player's camera rig: every frame, tells the look controller's aim assist whether its candidate is in view
/// and not behind a "Dirt" or "Metal" surface, and hands it the enemies while it is.
/// </summary>
public sealed class AutoDetection : Behaviour, ITargetSight
{
    public Camera? displayCamera;
    public GameObject[] Targets = [];
    public bool isEnemyInSight { get; set; }
    public Transform? CamObjToRotate;
    public int i;

    /// <summary>How far the view ray looks for what stands in front of the candidate.</summary>
    public const float ViewRange = 200f;

    // The ray starts inside the player's own body; it looks past it and past the held weapons.
    private const int ViewMask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);

    protected override void Start()
    {
        displayCamera ??= Camera.Main(Engine);
        var look = CamObjToRotate?.GameObject.GetComponent<LookController>();
        if (look != null) look.AutoDetectionScr = this;
    }

    protected override void Update()
    {
        RefreshTargets();
        if (Targets.Length == 0 || displayCamera == null || displayCamera.IsDestroyed) return;
        var look = CamObjToRotate?.GameObject.GetComponent<LookController>();
        if (look == null) return;
        // The view is the same for every enemy of the frame, so its planes are worked out once.
        var planes = GeometryUtility.CalculateFrustumPlanes(displayCamera);
        var cam = displayCamera.Transform;
        foreach (var enemy in Targets)
        {
            var candidate = CandidateBounds(look);
            if (candidate == null) continue;
            if (GeometryUtility.TestPlanesAABB(planes, candidate.Value))
            {
                if (!PhysicsWorld.Of(Engine).Raycast(cam.Position, cam.Forward, out var hit, ViewRange, ViewMask, QueryTriggerInteraction.Ignore)) continue;
                var tag = hit.Collider.GameObject.Tag;
                if (tag is "Dirt" or "Metal")
                {
                    isEnemyInSight = false;
                }
                else
                {
                    isEnemyInSight = true;
                    look.MyFun(enemy);
                }
            }
            else
            {
                isEnemyInSight = false;
                look.flag = true;
                i = 0;
            }
        }
    }

    private readonly List<GameObject> _found = new();

    // Every active object tagged "Enemy", walked without the engine's per-call copies (this runs every frame); the
    // array is only replaced when the set changes.
    private void RefreshTargets()
    {
        _found.Clear();
        Collect(Scenes.ActiveScene.RootObjects);
        Collect(Scenes.Persistent.RootObjects);
        bool same = _found.Count == Targets.Length;
        for (int k = 0; same && k < _found.Count; k++) same = _found[k] == Targets[k];
        if (!same) Targets = _found.ToArray();
    }

    private void Collect(IReadOnlyList<GameObject> roots)
    {
        for (int k = 0; k < roots.Count; k++) Collect(roots[k]);
    }

    private void Collect(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        if (go.CompareTag("Enemy")) _found.Add(go);
        var children = go.Transform.GetChildren();
        for (int k = 0; k < children.Count; k++) Collect(children[k].GameObject);
    }

    // A candidate that was destroyed or carries no collider counts as no candidate.
    private static Bounds? CandidateBounds(LookController look)
    {
        var c = look.c;
        if (c == null) return null;
        if (c.IsDestroyed)
        {
            look.c = null;
            return null;
        }
        var collider = c.GetComponent<Collider>();
        return collider == null || collider.IsDestroyed ? null : collider.Bounds;
    }
}
