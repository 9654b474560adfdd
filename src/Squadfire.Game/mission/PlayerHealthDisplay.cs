using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// The play screen's health bar and percent, read from the player's hit points every frame, so heals, bullets and
/// blasts all show at once. The bar turns from green through amber to red; the screen edges flash red on a hit and,
/// below half health, glow red with a quickening pulse beside the damage arrows.
/// </summary>
public sealed class PlayerHealthDisplay : Behaviour
{
    public PlayerVitals? Vitals;
    public Image? Bar;
    public Text? Percent;
    public Image? HurtFlash;
    /// <summary>How strongly the view flashes red on a hit and pulses when low, 1 as tuned (the reduced-flashes setting lowers it).</summary>
    public float FlashStrength = 1f;

    private float _shown = -1f;
    private float _lastHit = -10f;

    private static readonly Color Healthy = new(0.2f, 0.85f, 0.3f);
    private static readonly Color Hurt = new(0.95f, 0.7f, 0.15f);
    private static readonly Color Critical = new(0.9f, 0.18f, 0.12f);

    protected override void Update()
    {
        if (Vitals == null || Vitals.IsDestroyed) return;
        float max = Vitals.maxHitPoints > 0f ? Vitals.maxHitPoints : 100f;
        float hp = Math.Clamp(Vitals.hitPoints, 0f, max);
        float f = hp / max;
        if (Bar != null)
        {
            Bar.FillAmount = f;
            Bar.Color = f > 0.5f ? Color.Lerp(Hurt, Healthy, (f - 0.5f) * 2f) : Color.Lerp(Critical, Hurt, f * 2f);
        }
        if (Percent != null && hp != _shown)
        {
            // Rounded up, so a player with any health left never reads 0%.
            Percent.Value = ((int)MathF.Ceiling(f * 100f - 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%";
            _shown = hp;
        }
        if (Vitals.lastDamageTime > _lastHit)
        {
            _lastHit = Vitals.lastDamageTime;
            _flashUntil = Time.UnscaledTime + 0.25f;
        }
        if (HurtFlash != null)
        {
            float hit = _flashUntil > Time.UnscaledTime ? (_flashUntil - Time.UnscaledTime) / 0.25f * 0.35f : 0f;
            HurtFlash.Color = new Color(0.7f, 0f, 0f, MathF.Max(hit, EdgeAlpha(f, Time.UnscaledTime)) * FlashStrength);
        }
    }

    private float _flashUntil;

    /// <summary>Share of full health below which the screen edges start to glow red.</summary>
    public const float EdgesBelow = 0.5f;

    /// <summary>
    /// How red the screen edges are at a share of health: nothing above <see cref="EdgesBelow"/>, then deeper the lower
    /// it gets, beating like a pulse that quickens as health runs out (a plain function of health and time).
    /// </summary>
    public static float EdgeAlpha(float health01, float seconds)
    {
        if (!(health01 < EdgesBelow)) return 0f;
        float danger = Math.Clamp((EdgesBelow - health01) / (EdgesBelow - 0.1f), 0f, 1f);
        float rate = 1.2f + 1.3f * danger;
        // A double beat: a strong thump and a softer one after it.
        float phase = seconds * rate % 1f;
        float beat = MathF.Max(MathF.Exp(-phase * 14f), 0.55f * MathF.Exp(-MathF.Abs(phase - 0.22f) * 16f));
        return danger * (0.28f + 0.22f * beat);
    }
}
