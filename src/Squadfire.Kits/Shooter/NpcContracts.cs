using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// An NPC soldier's brain as the kit's NPC pieces see it (registry, attack, damage, spawner, move zone, use control);
/// the game's brain implements it. Everything is read and written on the main thread.
/// </summary>
public interface INpcBrain
{
    /// <summary>The NPC's object.</summary>
    GameObject GameObject { get; }

    /// <summary>The NPC's transform.</summary>
    Transform Transform { get; }

    /// <summary>The brain is enabled on a live, active object (a disabled brain is no target).</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>1 the player's side, 2 enemy, 3 hostile to all; any other value targets no NPC.</summary>
    int Faction { get; }

    /// <summary>Hunter mode: the brain always knows where the player is.</summary>
    bool HuntsPlayer { get; }

    /// <summary>The player was heard; the registry then proposes the player at full range.</summary>
    bool HeardPlayer { get; }

    /// <summary>Height of the eye point above the NPC's origin; the aim point others use on it.</summary>
    float EyeHeight { get; }

    /// <summary>Factor on the range at which the registry proposes a crouching player.</summary>
    float SneakRangeMod { get; }

    /// <summary>Following the player.</summary>
    bool FollowsPlayer { get; }

    /// <summary>The player may toggle following with the use control.</summary>
    bool FollowOnUse { get; }

    /// <summary>Hits from the player never turn this NPC against the player.</summary>
    bool IgnoresFriendlyFire { get; }

    /// <summary>The last sight test found the player behind this NPC's back.</summary>
    bool PlayerIsBehind { get; }

    /// <summary>The current target: the player, the player's lean point or another NPC; null for none.</summary>
    Transform? Target { get; set; }

    /// <summary>The target's brain when the target is an NPC, else null.</summary>
    INpcBrain? TargetBrain { get; set; }

    /// <summary>Height of the aim point above the target's origin.</summary>
    float TargetEyeHeight { get; set; }

    /// <summary>The target's last known aim point.</summary>
    Vector3 LastVisibleTargetPosition { get; set; }

    /// <summary>Time of the last hit taken.</summary>
    float AttackedTime { get; set; }

    /// <summary>The player hurt this NPC (a friendly NPC then treats the player as hostile).</summary>
    bool PlayerAttacked { get; set; }

    /// <summary>The damage component turned this NPC against its attacker.</summary>
    bool Damaged { get; set; }

    /// <summary>The NPC's voice, stopped when it dies.</summary>
    AudioSource? VocalSource { get; }

    /// <summary>Commands a move to a position, running or walking.</summary>
    void GoToPosition(Vector3 position, bool runToPos);

    /// <summary>The player pressed use while aiming at this NPC.</summary>
    void CommandNPC();

    /// <summary>A spawner made this NPC: mark it spawned and begin its spawn (instead of its enable doing it).</summary>
    void BeginSpawn();
}

/// <summary>Who is hostile to whom, by faction number.</summary>
public static class NpcFactions
{
    /// <summary>The player's side.</summary>
    public const int Player = 1;
    /// <summary>The enemy.</summary>
    public const int Enemy = 2;
    /// <summary>Hostile to everyone.</summary>
    public const int Rogue = 3;

    /// <summary>Whether an NPC of faction <paramref name="own"/> targets NPCs of faction <paramref name="other"/>.</summary>
    public static bool Targets(int own, int other) => own switch
    {
        Player => other is Enemy or Rogue,
        Enemy => other is Player or Rogue,
        Rogue => other is Player or Enemy,
        _ => false,
    };

    /// <summary>Whether a brain treats the player as hostile.</summary>
    public static bool TargetsPlayer(int faction, bool playerAttacked) => faction != Player || playerAttacked;
}

/// <summary>What the NPC pieces need of the player: its body, vitals, capsule and lean point.</summary>
public readonly record struct NpcPlayer(GameObject Object, PlayerBody? Body, PlayerVitals? Vitals)
{
    /// <summary>The player (the object tagged "Player"), or null when there is none.</summary>
    public static NpcPlayer? Find(GameEngine engine)
    {
        var go = engine.FindWithTag("Player");
        if (go == null) return null;
        return new NpcPlayer(go, go.GetComponent<PlayerBody>(), go.GetComponent<PlayerVitals>());
    }

    /// <summary>The player's transform.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>Height of the collision capsule (the standing height without a body).</summary>
    public float CapsuleHeight => Body?.CapsuleHeight ?? 1.8f;

    /// <summary>The lean point (a child that moves sideways when the player leans), or null.</summary>
    public Transform? LeanPoint => Body?.leanObj?.Transform;

    /// <summary>
    /// The point heights are measured up from: the capsule centre for the player (whose origin is at its feet, while aim
    /// points sit above the middle of the body), the position for anything else.
    /// </summary>
    public Vector3 OriginOf(Transform t) =>
        t == Transform && Body?.capsule is { } c ? c.Transform.TransformPoint(c.Center) : t.Position;

    /// <summary>Whether a transform is the player or its lean point.</summary>
    public bool IsPlayerOrLean(Transform? t) => t != null && (t == Transform || t == LeanPoint);
}
