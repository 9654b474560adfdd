using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>What one of the player's hits did, as the hit marker shows it.</summary>
public enum HitKind
{
    /// <summary>Hurt something.</summary>
    Hit,
    /// <summary>Struck a soldier's head.</summary>
    Headshot,
    /// <summary>Killed (or knocked down) what it struck.</summary>
    Kill,
    /// <summary>Killed with a shot to the head.</summary>
    HeadshotKill,
}

/// <summary>
/// The crosshair's hit feedback, fed by the player's vitals for every hit the player lands: four ticks round the
/// crosshair flash white on a hit, gold on a headshot and red on a kill, each with its own sound, and a kill or a
/// headshot is confirmed in words under the crosshair. A miss shows nothing.
/// </summary>
public sealed class HitMarker : Behaviour
{
    public GameObject? Marks;
    public List<Image> Ticks = new();
    /// <summary>"KILL" / "HEADSHOT" under the crosshair.</summary>
    public Text? Caption;
    public AudioSource? Sound;
    public AudioClip? HitClip, HeadshotClip, KillClip;
    /// <summary>The player whose hits show here (subscribed while enabled).</summary>
    public PlayerVitals? Vitals;
    public float Seconds = 0.2f;
    public float CaptionSeconds = 1.1f;

    private static readonly Color White = new(1f, 1f, 1f);

    private readonly HashSet<GameObject> _downed = new();
    private float _until = -1f, _captionUntil = -1f, _captionStart;
    private HitKind _shown;
    private PlayerVitals? _subscribed;

    /// <summary>Hits seen since the scene started.</summary>
    public int Hits { get; private set; }
    /// <summary>Head hits seen since the scene started.</summary>
    public int Headshots { get; private set; }
    /// <summary>Kills confirmed since the scene started.</summary>
    public int Kills { get; private set; }
    /// <summary>What the last hit shown was.</summary>
    public HitKind LastKind { get; private set; }
    /// <summary>The marker is on screen.</summary>
    public bool Showing => Marks != null && Marks.ActiveSelf;

    protected override void Start()
    {
        Marks?.SetActive(false);
        Caption?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (Vitals != null)
        {
            Vitals.HitLanded += OnHit;
            _subscribed = Vitals;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.HitLanded -= OnHit;
        _subscribed = null;
    }

    private readonly Dictionary<GameObject, HitKind> _thisFrame = new();
    private int _frame = -1;

    // Pellets of one shot and the hit boxes one blast reaches arrive in the same frame: they make one mark per target,
    // the strongest of them, with one sound.
    private void OnHit(KitHit hit)
    {
        var kind = Classify(hit, out var who);
        if (_frame != Time.FrameCount)
        {
            _frame = Time.FrameCount;
            _thisFrame.Clear();
        }
        if (_thisFrame.TryGetValue(who, out var before))
        {
            if (Rank(kind) <= Rank(before)) return;
            _thisFrame[who] = kind;
            Upgrade(before, kind);
            return;
        }
        _thisFrame[who] = kind;
        Show(kind);
    }

    // A later hit of the same frame on the same target turned out stronger: count and show the difference only.
    private void Upgrade(HitKind from, HitKind to)
    {
        Hits--;
        if (from is HitKind.Headshot or HitKind.HeadshotKill) Headshots--;
        if (from is HitKind.Kill or HitKind.HeadshotKill) Kills--;
        Show(to);
    }

    /// <summary>
    /// What a hit did: a head hit is one on a soldier's hit box that takes more than body damage; a kill is the first
    /// hit that finds its target dead (a soldier) or knocked down (a range target), counted once per target.
    /// </summary>
    public HitKind Classify(in KitHit hit) => Classify(hit, out _);

    private HitKind Classify(in KitHit hit, out GameObject who)
    {
        var box = hit.Part.GetComponent<HitBox>();
        bool head = hit.Kind != DamageKind.Explosion && box is { damageMultiplier: > 1f };
        // The damage receiver may be the hit box itself: the soldier is the health behind it.
        var soldier = box?.myScript ?? hit.Target.GetComponentInParent<SoldierHealth>();
        var range = soldier == null ? hit.Target.GetComponentInParent<RangeTarget>() : null;
        who = soldier?.GameObject ?? range?.GameObject ?? hit.Target;
        bool down = soldier != null ? !soldier.IsAlive : range is { down: true };
        // Targets that stood up again may be knocked down again.
        _downed.RemoveWhere(t => t.IsDestroyed || (t.GetComponent<RangeTarget>() is { down: false }));
        bool kill = down && _downed.Add(who);
        return kill ? (head ? HitKind.HeadshotKill : HitKind.Kill) : head ? HitKind.Headshot : HitKind.Hit;
    }

    /// <summary>Shows a hit of a kind (any pass): the ticks in its colour and size, its sound, and for kills and headshots the caption.</summary>
    public void Show(HitKind kind)
    {
        Hits++;
        if (kind is HitKind.Headshot or HitKind.HeadshotKill) Headshots++;
        if (kind is HitKind.Kill or HitKind.HeadshotKill) Kills++;
        LastKind = kind;
        float now = Time.UnscaledTime;
        // A kill stays red over the plain hits of the same burst.
        if (!(now < _until && Rank(_shown) > Rank(kind))) _shown = kind;
        _until = now + Seconds * (Rank(kind) >= 2 ? 1.8f : Rank(kind) == 1 ? 1.4f : 1f);
        Marks?.SetActive(true);
        // Kill and headshot colours follow the player's colour-vision preset.
        var palette = AccessibilityPalette.Of(Engine);
        var colour = _shown switch { HitKind.Kill or HitKind.HeadshotKill => palette.Kill, HitKind.Headshot => palette.Headshot, _ => White };
        foreach (var t in Ticks) t.Color = colour;
        var clip = kind switch { HitKind.Kill or HitKind.HeadshotKill => KillClip ?? HitClip, HitKind.Headshot => HeadshotClip ?? HitClip, _ => HitClip };
        if (Sound != null && clip != null) Sound.PlayOneShot(clip, kind == HitKind.Hit ? 0.55f : 0.9f);
        if (Caption != null && kind != HitKind.Hit)
        {
            Caption.Value = kind switch { HitKind.HeadshotKill => "HEADSHOT KILL", HitKind.Kill => "KILL", _ => "HEADSHOT" };
            Caption.Color = kind is HitKind.Headshot or HitKind.HeadshotKill ? AccessibilityPalette.Of(Engine).Headshot : AccessibilityPalette.Of(Engine).Kill;
            Caption.GameObject.SetActive(true);
            _captionStart = now;
            _captionUntil = now + CaptionSeconds;
        }
    }

    private static int Rank(HitKind k) => k switch { HitKind.HeadshotKill => 3, HitKind.Kill => 2, HitKind.Headshot => 1, _ => 0 };

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (Caption != null && Caption.GameObject.ActiveSelf)
        {
            if (now >= _captionUntil) Caption.GameObject.SetActive(false);
            else
            {
                // Pops in large, settles, fades out over the last third.
                float t = (now - _captionStart) / CaptionSeconds;
                float s = 1f + 0.4f * MathF.Max(0f, 1f - t * 6f);
                Caption.Transform.LocalScale = new Vector3(s, s, 1f);
                var c = Caption.Color;
                Caption.Color = c with { A = t > 0.66f ? (1f - t) * 3f : 1f };
            }
        }
        if (Marks == null || !Marks.ActiveSelf) return;
        float left = _until - now;
        if (left <= 0f)
        {
            Marks.SetActive(false);
            return;
        }
        float grow = Rank(_shown) >= 1 ? 0.55f : 0.35f;
        float k = 1f + grow * (left / Seconds);
        Marks.Transform.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>The hit sounds (made once): a short tick, a bright ding for the head, a low double knock for a kill.</summary>
    public static (AudioClip Hit, AudioClip Headshot, AudioClip Kill) Clips() => _clips ??= (
        SoundSynth.Tone("hit_tick", 1850f, 0.045f, 0.45f, Waveform.Square),
        SoundSynth.Tone("hit_head", 2600f, 0.16f, 0.5f, Waveform.Sine),
        SoundSynth.Tone("hit_kill", 520f, 0.2f, 0.55f, Waveform.Triangle));

    private static (AudioClip, AudioClip, AudioClip)? _clips;
}
