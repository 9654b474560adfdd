/*
 * Plays a mission by writing to the engine's input and the look controller, one decision per Step.
 * Each Step looks the camera and player up afresh, then either aims at the nearest visible enemy
 * or walks towards the nearest one of all. Buttons and axes stay as last set under the "bot"
 * source, so Release must be called to let go of them when the bot stops.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Mission;

/// <summary>
/// A scripted player for headless missions: it turns the view with the look input onto the nearest enemy it can
/// see, fires once the sights are on it, walks towards enemies it cannot see and uses a health kit when hurt.
/// </summary>
internal sealed class MissionBot
{
    private readonly GameEngine _engine;
    private const string Source = "bot";

    public MissionBot(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Counts frames with the fire button held on target, not rounds fired.
    /// </summary>
    public int ShotsFrames { get; private set; }

    /// <summary>One frame of the bot's input (call before each frame).</summary>
    public void Step()
    {
        var input = _engine.Input;
        var look = _engine.Find("FPS Camera")?.GetComponent<LookController>();
        var cam = Camera.Main(_engine)?.Transform;
        var vitals = _engine.FindObjectOfType<PlayerVitals>();
        // Letting go here keeps fire and movement from staying held after death or while the
        // camera or player is missing.
        if (look == null || cam == null || vitals == null || vitals.IsDead) { Release(); return; }
        if (vitals.hitPoints < 45f) GameStatManager.instance?.GiveHealth();

        var target = NearestVisible(cam.Position, out var aim);
        input.SetButton(InputNames.Test, true, Source);
        if (target == null)
        {
            input.SetButton(InputNames.Fire, false, Source);
            var nearest = Nearest(cam.Position);
            if (nearest == null) { input.SetAxis(InputNames.MoveY, 0f, Source); return; }
            TurnTowards(look, cam.Position, nearest.Transform.Position + new Vector3(0, 1.3f, 0));
            input.SetAxis(InputNames.MoveY, 1f, Source);
            return;
        }
        input.SetAxis(InputNames.MoveY, 0f, Source);
        TurnTowards(look, cam.Position, aim);
        var to = Vector3.Normalize(aim - cam.Position);
        // The view must be within 1.5 degrees of the aim point, a cosine of about 0.99966. At 2
        // degrees off the dot product is about 0.99939 and the bot holds its fire.
        bool onTarget = Vector3.Dot(to, cam.Forward) > MathF.Cos(1.5f * MathF.PI / 180f);
        input.SetButton(InputNames.Fire, onTarget, Source);
        if (onTarget) ShotsFrames++;
    }

    public void Release()
    {
        _engine.Input.SetButton(InputNames.Fire, false, Source);
        _engine.Input.SetButton(InputNames.Test, false, Source);
        _engine.Input.SetAxis(InputNames.MoveY, 0f, Source);
    }

    private static void TurnTowards(LookController look, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        float baseYaw = look.originalRotation.ToEuler().Y;
        // The look angle is relative to the controller's original rotation and wrapped to the
        // short way round. With a wanted yaw of -170 and a base of 170, the difference of -340
        // becomes 20.
        look.rotationX = Mathf.DeltaAngle(0f, yaw - baseYaw);
        look.rotationY = pitch;
    }

    private IEnumerable<SoldierHealth> Enemies() =>
        _engine.FindObjectsOfType<SoldierHealth>().Where(h => h.CompareTag("Enemy") && h.IsAlive && h.GameObject.ActiveInHierarchy);

    private SoldierHealth? Nearest(Vector3 from) => Enemies().OrderBy(h => Vector3.DistanceSquared(h.Transform.Position, from)).FirstOrDefault();

    private SoldierHealth? NearestVisible(Vector3 from, out Vector3 aim)
    {
        var world = PhysicsWorld.Of(_engine);
        // The player's own body and weapon are left out, or the ray from the camera could stop on
        // them.
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        foreach (var h in Enemies().OrderBy(h => Vector3.DistanceSquared(h.Transform.Position, from)))
        {
            foreach (var height in new[] { 1.25f, 0.85f, 1.55f })
            {
                var p = h.Transform.Position + new Vector3(0, height, 0);
                var dir = p - from;
                // The ray runs half a unit past the point so that it can still reach a collider
                // lying slightly behind it. The first thing hit must belong to this soldier; a
                // wall or another soldier in front means trying the next height.
                if (!world.Raycast(from, dir, out var hit, dir.Length() + 0.5f, mask, QueryTriggerInteraction.Ignore)) continue;
                if (hit.Collider.GameObject.GetComponentInParent<SoldierHealth>() != h) continue;
                aim = p;
                return h;
            }
        }
        aim = default;
        return null;
    }
}
