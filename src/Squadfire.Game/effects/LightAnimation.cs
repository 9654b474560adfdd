using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Plays an intensity curve on the light of its object, one key time after another. At the end it starts again from
/// <see cref="m_DefaultIntensity"/> when looping, or switches the light off when <see cref="disableOnAnimEnd"/> is set.
/// </summary>
public sealed class LightAnimation : Behaviour
{
    public AnimationCurve? lightIntenseCurve;
    public float m_DefaultIntensity;
    public bool disableOnAnimEnd;
    public bool m_LoopAnimation;
    public float lightIntenseAnimTime;

    private Light? _light;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        if (_light == null) Log.Warning($"LightAnimation on '{Name}' has no light on its object; nothing is animated");
    }

    protected override void Update()
    {
        if (_light == null || lightIntenseCurve == null) return;
        float last = lightIntenseCurve.LastKeyTime;
        if (lightIntenseAnimTime <= last)
        {
            _light.Intensity = lightIntenseCurve.Evaluate(lightIntenseAnimTime);
            lightIntenseAnimTime += Time.DeltaTime;
        }
        else if (m_LoopAnimation)
        {
            _light.Intensity = m_DefaultIntensity;
            lightIntenseAnimTime = 0f;
        }
        else if (disableOnAnimEnd)
        {
            _light.Enabled = false;
        }
    }
}
