using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// The NPC registry on the scene object "NPC Manager": the list of every NPC brain in the scene, the closest-target
/// search brains ask for when they see nothing, and orders to the player's followers.
/// </summary>
public sealed class NpcRegistry : Behaviour
{
    /// <summary>Name of the object that carries the registry in every mission scene.</summary>
    public const string ObjectName = "NPC Manager";

    /// <summary>Every registered brain, in registration order.</summary>
    public readonly List<INpcBrain> Npcs = new();

    /// <summary>Spacing of followers sent to one point, so they do not stand in each other.</summary>
    public float followerSpacing = 1.2f;

    private NpcPlayer? _player;

    // NPC bodies are kinematic and their agents keep them apart; contacts and trigger calls among them would only cost.
    protected override void Awake() => PhysicsWorld.Of(Engine).IgnoreLayerCollision(Layers.Npc, Layers.Npc);

    /// <summary>The registry of a scene, found on its "NPC Manager" object (null with none).</summary>
    public static NpcRegistry? Of(GameEngine engine) => engine.Find(ObjectName)?.GetComponent<NpcRegistry>();

    /// <summary>Appends a brain (once).</summary>
    public void Register(INpcBrain brain)
    {
        if (brain != null && !Npcs.Contains(brain)) Npcs.Add(brain);
    }

    /// <summary>Removes a brain; a brain not in the list is ignored.</summary>
    public void Unregister(INpcBrain brain) => Npcs.Remove(brain);

    private NpcPlayer? Player
    {
        get
        {
            if (_player is not { } p || p.Object.IsDestroyed) _player = NpcPlayer.Find(Engine);
            return _player;
        }
    }

    /// <summary>
    /// Proposes a target to a brain that sees nothing: the player if it is nearer than every hostile NPC and within the
    /// player range (shorter while the player crouches or lies prone, unless the brain heard the player), otherwise the
    /// nearest hostile NPC within <paramref name="range"/>. A proposal is attacked only once the brain sees or hears it.
    /// </summary>
    public void FindClosestTarget(GameObject npc, INpcBrain brain, Vector3 position, float range, int faction)
    {
        INpcBrain? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var other in Npcs)
        {
            if (other == brain || other.GameObject.IsDestroyed || other.GameObject == npc) continue;
            if (!NpcFactions.Targets(faction, other.Faction)) continue;
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d < range && d < bestDistance)
            {
                best = other;
                bestDistance = d;
            }
        }

        if (faction != NpcFactions.Player && Player is { } player && player.Object.ActiveInHierarchy)
        {
            float p = Vector3.Distance(position, player.Transform.Position);
            if (p < PlayerRange(player.Body, brain, range) && p < (best != null ? bestDistance : range))
            {
                brain.Target = player.Transform;
                brain.TargetEyeHeight = player.CapsuleHeight * 0.25f;
                brain.TargetBrain = null;
                return;
            }
        }

        if (!brain.HuntsPlayer && best != null)
        {
            brain.TargetBrain = best;
            brain.TargetEyeHeight = best.EyeHeight;
            brain.Target = best.Transform;
            brain.LastVisibleTargetPosition = best.Transform.Position + best.Transform.Up * best.EyeHeight;
        }
    }

    /// <summary>The range at which a player in this stance is proposed: full once heard, shorter crouched, shortest prone.</summary>
    public static float PlayerRange(PlayerBody? body, INpcBrain brain, float range)
    {
        if (brain.HeardPlayer || body == null) return range;
        if (body.prone) return range * brain.SneakRangeMod * 0.75f;
        if (body.crouched) return range * brain.SneakRangeMod;
        return range;
    }

    /// <summary>Sends every follower of the player to a point (spread out round it); returns how many were sent.</summary>
    public int MoveFollowers(Vector3 position, bool run)
    {
        int n = 0;
        foreach (var b in Npcs)
        {
            if (b.Faction != NpcFactions.Player || !b.FollowsPlayer || !b.IsActiveAndEnabled) continue;
            b.GoToPosition(position + FollowerOffset(n), run);
            n++;
        }
        return n;
    }

    // The first follower takes the point itself; the others stand on a ring round it.
    private Vector3 FollowerOffset(int index)
    {
        if (index == 0) return Vector3.Zero;
        float angle = index * 2.399963f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * followerSpacing * MathF.Sqrt(index);
    }
}
