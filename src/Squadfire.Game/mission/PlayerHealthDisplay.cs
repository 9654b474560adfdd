using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// The play screen's health bar and percent, read from the player's hit points every frame, so heals, bullets and
/// blasts all show at once. The bar turns from green through amber to red and flashes briefly on a hit.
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
            float a = _flashUntil > Time.UnscaledTime ? (_flashUntil - Time.UnscaledTime) / 0.25f * 0.35f : 0f;
            a = MathF.Max(a, f < 0.25f ? 0.12f + 0.08f * MathF.Sin(Time.UnscaledTime * 6f) : 0f);
            HurtFlash.Color = new Color(0.7f, 0f, 0f, a * FlashStrength);
        }
    }

    private float _flashUntil;
}
