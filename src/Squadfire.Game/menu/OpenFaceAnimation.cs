using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The "open face" animation of the highest unlocked level button: a gentle pulse while enabled.</summary>
public sealed class OpenFaceAnimation : Behaviour
{
    public float Amplitude = 0.06f;
    public float Speed = 3f;
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + Amplitude * MathF.Sin(_t * Speed * MathF.Tau / 2f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
