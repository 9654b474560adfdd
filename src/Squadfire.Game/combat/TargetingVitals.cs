using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// The player's vitals with the game's crosshair and health readout: the crosshair grows while moving, a ray from
/// the view finds what the crosshair rests on (an enemy turns it red, shows the enemy's health, becomes the aim
/// target, is fired at with automatic fire on, and shows the tutorial's fire hint), and after every update the
/// health text and bar follow the hit points, with the tutorial's health hint below a quarter.
/// </summary>
public sealed class TargetingVitals : PlayerVitals
{
    /// <summary>How far the crosshair ray looks.</summary>
    public const float TargetRange = 200f;

    /// <summary>The standard colours; the crosshair itself takes the player's palette (<see cref="AccessibilityPalette"/>).</summary>
    public static readonly Color EnemyColour = new(1f, 0.2f, 0.16f);
    public static readonly Color ClearColour = new(0.3f, 1f, 0.3f);
    public static readonly Color HealthLow = new(0.9f, 0.18f, 0.12f);
    public static readonly Color HealthGood = new(0.2f, 0.85f, 0.3f);

    /// <summary>The look controller whose aim target the crosshair sets; found on "FPS Camera" when unset.</summary>
    public LookController? look;

    // The ray starts inside the player's body and passes the held weapon: neither is what the crosshair rests on.
    private const int TargetMask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);

    private PlayerBody? _walker;
    private int _shownHealth = int.MinValue;

    protected override void Awake()
    {
        base.Awake();
        _walker = GetComponent<PlayerBody>();
    }

    protected override void Start()
    {
        look ??= Engine.Find("FPS Camera")?.GetComponent<LookController>();
        HPText?.SetActive(false);
    }

    /// <summary>Every frame, before the kit's zoom and use: crosshair size, then the crosshair ray.</summary>
    protected override void Update()
    {
        CrosshairSize();
        TargetRay();
        base.Update();
    }

    /// <summary>After every update of the frame: the health text and bar, and the health hint below a quarter.</summary>
    protected override void LateUpdate() => HealthReadout();

    private void CrosshairSize()
    {
        bool moving = _walker != null && (_walker.inputX != 0f || _walker.inputY != 0f);
        var clips = CrosshairObj?.GetComponent<ClipPlayer>();
        if (moving && CrosshairFlag)
        {
            clips?.Play("CrosshairLarge");
            CrosshairFlag = false;
        }
        else if (!moving && !CrosshairFlag)
        {
            clips?.Play("CrosshairSmall");
            CrosshairFlag = true;
        }
    }

    private void TargetRay()
    {
        if (mainCamTransform == null || mainCamTransform.IsDestroyed) return;
        var world = PhysicsWorld.Of(Engine);
        // Triggers count: an enemy's detection box is one, and it is what the crosshair finds beside the body.
        if (!world.Raycast(mainCamTransform.Position, mainCamTransform.Forward, out var hit, TargetRange, TargetMask, QueryTriggerInteraction.Collide)) return;
        var go = hit.Collider.GameObject;
        if (!go.CompareTag(HitBox.HitBoxTag))
        {
            SetCrosshairColour(AccessibilityPalette.Of(Engine).OffTarget);
            HPText?.SetActive(false);
            return;
        }
        var health = go.GetComponent<HitBox>()?.myScript;
        if (health == null || health.IsDestroyed || health.CompareTag("Helper")) return;

        // The player's colour-vision preset decides the colours.
        var onTarget = AccessibilityPalette.Of(Engine).OnTarget;
        SetCrosshairColour(onTarget);
        if (HPText != null)
        {
            HPText.SetActive(true);
            var text = HPText.GetComponent<Text>();
            if (text != null) text.Color = onTarget;
            // A killing shot leaves the health below 0; the readout stops at 0.
            if (text != null) text.Value = "HP: " + ((int)MathF.Ceiling(MathF.Max(0f, health.health))).ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (look != null) look.c = go;

        if (Store.GetInt(Keys.AutoShoot) == 1 && health.health > 0f && go.Name != HitBox.DetectionName && Time.TimeScale > 0f && !IsDead)
            CurrentWeaponOfInventory()?.Fire();

        if (Store.GetInt(Keys.FireTutorial) == 0 && TutorialScript.ins is { } tutorial && tutorial.fire1 != null)
            tutorial.fire1.Transform.Find("Hand")?.GameObject.SetActive(true);
    }

    private WeaponBehaviour? CurrentWeaponOfInventory()
    {
        var inventory = weaponObj?.GetComponent<IWeaponInventory>();
        return inventory?.CurrentWeaponBehaviour ?? CurrentWeapon;
    }

    private void SetCrosshairColour(Color colour)
    {
        if (CrosshairImage != null) CrosshairImage.Color = colour;
        if (CrosshairObj == null) return;
        // The arms round the dot share its colour; other pieces under the crosshair (the hit marker) keep theirs.
        foreach (var child in CrosshairObj.Transform.GetChildren())
            if (child.GameObject.GetComponent<Image>() is { } arm) arm.Color = colour;
    }

    private void HealthReadout()
    {
        int rounded = (int)MathF.Round(hitPoints, MidpointRounding.AwayFromZero);
        if (TextOfHealth != null && rounded != _shownHealth)
        {
            TextOfHealth.Value = rounded.ToString(CultureInfo.InvariantCulture) + "%";
            _shownHealth = rounded;
        }
        float fill = hitPoints / 100f;
        var bar = HealthImage?.GetComponent<Image>();
        if (bar != null) bar.FillAmount = fill;
        if (fill >= 0.25f)
        {
            if (bar != null) bar.Color = HealthGood;
            return;
        }
        if (bar != null) bar.Color = HealthLow;
        if (Store.GetInt(Keys.HealthTutorial) != 0) return;
        // Slow motion only over a running game: pause, the gun offer and the failure freeze keep their time scale of 0.
        if (!(Time.TimeScale > 0f) || IsDead) return;
        Time.TimeScale = 0.5f;
        var button = GameStatManager.instance?.HealthButton;
        if (button == null) return;
        button.Transform.Find("Hand")?.GameObject.SetActive(true);
        button.Transform.Find("Arrow")?.GameObject.SetActive(true);
    }
}
