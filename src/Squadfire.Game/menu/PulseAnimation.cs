using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>A gentle pulse while enabled: the face of the highest open level, the day of the daily reward that can be claimed.</summary>
public sealed class PulseAnimation : Behaviour
{
    public float Amplitude = 0.06f;
    public float Speed = 3f;
    /// <summary>Shown only while the pulse runs (the "next to play" ribbon of a level).</summary>
    public GameObject? Badge;

    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Badge?.SetActive(true);
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + Amplitude * MathF.Sin(_t * Speed * MathF.Tau / 2f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.One;
        if (Badge is { IsDestroyed: false }) Badge.SetActive(false);
    }
}
