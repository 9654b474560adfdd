using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// One state of a <see cref="KitAnimator"/>: a length and curves of position and angle offsets over 0..1. A state that
/// <paramref name="PlaysOut"/> is not cut short by other triggers (they are logged and dropped until it ends).
/// </summary>
public sealed record KitClip(float Length, Func<float, Vector3>? Position = null, Func<float, Vector3>? Angles = null, bool PlaysOut = false);

/// <summary>
/// A small code-driven animation controller: a trigger starts a named state, which plays its offset curves over its
/// length. Weapons read the offsets to move the held gun; the main camera's offsets go to the camera rig's animated angles.
/// </summary>
public sealed class KitAnimator : Behaviour, IKitAnimator
{
    private const int LogCapacity = 64;
    private readonly List<string> _log = new();
    private KitClip? _clip;
    private float _time;

    /// <summary>States by trigger name; unknown triggers play an empty state of length 0.</summary>
    public Dictionary<string, KitClip> Clips = new(StringComparer.Ordinal);

    /// <summary>Where the angle offsets go (the main camera's controller), or null to keep them here only.</summary>
    public ICameraRig? AngleTarget;

    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now.</summary>
    public string CurrentState { get; private set; } = "Idle";

    /// <summary>Position offset of the current state this frame.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>Angle offset (degrees) of the current state this frame.</summary>
    public Vector3 AngleOffset { get; private set; }

    /// <summary>The last triggers, oldest first (for debugging and tests).</summary>
    public IReadOnlyList<string> TriggerLog => _log;

    /// <summary>How many of the logged triggers had this name.</summary>
    public int TriggerCount(string name) => _log.Count(t => t == name);

    public void SetTrigger(string name)
    {
        if (_log.Count == LogCapacity) _log.RemoveAt(0);
        _log.Add(name);
        if (_clip is { PlaysOut: true } playing && _time < playing.Length && name != CurrentState) return;
        CurrentState = name;
        _clip = Clips.TryGetValue(name, out var c) ? c : null;
        _time = 0f;
        Sample();
    }

    public float GetNormalizedTime(int layer)
    {
        if (_clip == null || _clip.Length <= 0f) return 1f;
        return _time / _clip.Length;
    }

    /// <summary>Every frame: advances the current state in game time.</summary>
    protected override void Update()
    {
        _time += Time.DeltaTime * Speed;
        Sample();
    }

    /// <summary>When the weapon is put away: a state that plays out ends there, so the next show takes its triggers.</summary>
    protected override void OnDisable()
    {
        if (_clip is not { PlaysOut: true }) return;
        _clip = null;
        Sample();
    }

    private void Sample()
    {
        float t = _clip == null || _clip.Length <= 0f ? 1f : Mathf.Clamp01(_time / _clip.Length);
        PositionOffset = _clip?.Position?.Invoke(t) ?? Vector3.Zero;
        var angles = _clip?.Angles?.Invoke(t) ?? Vector3.Zero;
        AngleOffset = angles;
        if (AngleTarget != null && _clip?.Angles != null && t < 1f) AngleTarget.AnimatedAngles = angles;
    }

    /// <summary>The states of a held weapon: lowering on a switch, raising when ready, tilting for a sprint.</summary>
    public static Dictionary<string, KitClip> WeaponClips() => new(StringComparer.Ordinal)
    {
        ["Switch"] = new(0.2f, t => new Vector3(0f, -0.35f * t, 0f), t => new Vector3(25f * t, 0f, 0f)),
        ["SwitchReverse"] = new(0.35f, t => new Vector3(0f, -0.35f * (1f - t), 0f), t => new Vector3(25f * (1f - t), 0f, 0f)),
        ["Ready"] = new(0.4f, t => new Vector3(0f, -0.2f * (1f - t) * (1f - t), 0f), t => new Vector3(15f * (1f - t), 0f, 0f)),
        ["SprintBack"] = new(0.3f, t => new Vector3(-0.05f * t, -0.08f * t, -0.05f * t), t => new Vector3(10f * t, -35f * t, 10f * t)),
        ["IdleForward"] = new(0f),
        ["Neutral"] = new(0f),
        // The throwing arm: drawn back up and out to the right while the grenade is held, then flung forward and down
        // past the middle. The fling plays out over the put-away that follows the throw at once.
        ["Pull"] = new(0.25f, t => PullBack * Ease(t), t => PullAngles * Ease(t)),
        ["Throw"] = new(0.3f, Throw, ThrowAngles, PlaysOut: true),
        ["Reload"] = new(1f, t => new Vector3(0f, -0.12f * MathF.Sin(t * MathF.PI), 0f), t => new Vector3(20f * MathF.Sin(t * MathF.PI), 0f, -30f * MathF.Sin(t * MathF.PI))),
    };

    private static float Ease(float t) => t * t * (3f - 2f * t);

    private static readonly Vector3 PullBack = new(0.05f, 0.12f, -0.04f), PullAngles = new(-40f, 12f, 20f);
    private static readonly Vector3 Through = new(-0.05f, 0.03f, 0.16f), ThroughAngles = new(45f, -15f, -12f);

    // From the drawn-back pose, a fast swing past the start and on down out of view.
    private static Vector3 Throw(float t)
    {
        float swing = MathF.Min(1f, t / 0.5f), drop = MathF.Max(0f, (t - 0.5f) / 0.5f);
        return Vector3.Lerp(PullBack, Through, Ease(swing)) + new Vector3(0f, -0.3f * Ease(drop), -0.05f * drop);
    }

    private static Vector3 ThrowAngles(float t)
    {
        float swing = MathF.Min(1f, t / 0.5f), drop = MathF.Max(0f, (t - 0.5f) / 0.5f);
        return Vector3.Lerp(PullAngles, ThroughAngles, Ease(swing)) + new Vector3(30f * drop, 0f, 0f);
    }

    /// <summary>The states of the main camera: a small dip while weapons change.</summary>
    public static Dictionary<string, KitClip> CameraClips() => new(StringComparer.Ordinal)
    {
        ["CamSwitch"] = new(0.45f, null, t => new Vector3(0.05f * MathF.Sin(t * MathF.PI), 0f, 0.02f * MathF.Sin(t * MathF.PI))),
        ["CamIdle"] = new(0f),
    };
}
