using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Keeps a lamp's glowing fitting in step with the light on its object: the fitting's colour and glow follow the light's
/// intensity against <see cref="FullIntensity"/>, and goes dark when the light is off. The fitting gets its own
/// material, so lamps flicker one by one.
/// </summary>
public sealed class LightFitting : Behaviour
{
    /// <summary>The intensity at which the fitting shows its full colour.</summary>
    public float FullIntensity = 1f;

    /// <summary>How much of its colour the fitting keeps with the light off (the tube is still there).</summary>
    public float DarkShare = 0.12f;

    private Light? _light;
    private MeshRenderer? _renderer;
    private Color _full, _glow;

    protected override void Start()
    {
        _light = GetComponent<Light>();
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer?.Material is not { } shared) return;
        _renderer.Material = new Material(shared);
        _full = shared.Color;
        _glow = shared.Emission;
    }

    protected override void LateUpdate()
    {
        if (_light == null || _renderer?.Material is not { } m) return;
        float share = _light.IsActiveAndEnabled && FullIntensity > 0f ? Mathf.Clamp01(_light.Intensity / FullIntensity) : 0f;
        float k = DarkShare + (1f - DarkShare) * share;
        m.Color = new Color(_full.R * k, _full.G * k, _full.B * k, _full.A);
        m.Emission = new Color(_glow.R * k, _glow.G * k, _glow.B * k, _glow.A);
    }
}
