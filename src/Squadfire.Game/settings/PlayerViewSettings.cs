using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// Puts the player's view settings on the rig it is built into, at the start and after every change: the field of view
/// the sights zoom back out to, head bob on or off, the strength of shot kick and blast shake, and the brightness of
/// the guns' muzzle lights (and the kit's blast lights) when flashes are reduced.
/// </summary>
public sealed class PlayerViewSettings : Behaviour
{
    /// <summary>Light left in muzzle and blast flashes when flashes are reduced.</summary>
    public const float ReducedFlashStrength = 0.25f;

    public Sights? Sights;
    public CameraControl? CameraControl;
    public List<WeaponBehaviour> Weapons = new();

    private readonly Dictionary<Light, float> _muzzleIntensity = new();
    private PlayerSettings? _settings;

    protected override void Start()
    {
        foreach (var w in Weapons)
            if (w.muzzleLight != null) _muzzleIntensity[w.muzzleLight] = w.muzzleLight.Intensity;
        _settings = PlayerSettings.Of(Engine);
        _settings.Changed += Apply;
        Apply();
        // The camera starts at the chosen field of view rather than sweeping to it.
        if (Sights?.mainCamera is { } cam) cam.FieldOfView = _settings.Current.View.FieldOfView;
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.Changed -= Apply;
    }

    /// <summary>Applies the current settings now.</summary>
    public void Apply()
    {
        if (_settings == null) return;
        var view = _settings.Current.View;
        if (Sights != null)
        {
            Sights.defaultFov = view.FieldOfView;
            Sights.camPositionBobAmt = view.HeadBob ? Vector2.One : Vector2.Zero;
            Sights.camAngleBobAmt = view.HeadBob ? Vector3.One : Vector3.Zero;
        }
        if (CameraControl != null) CameraControl.kickScale = view.CameraShake;
        float flash = _settings.Current.Accessibility.ReducedFlashes ? ReducedFlashStrength : 1f;
        foreach (var (light, intensity) in _muzzleIntensity) light.Intensity = intensity * flash;
        KitFlashes.SetStrength(Engine, flash);
    }
}
