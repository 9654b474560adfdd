using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>
/// The tutorial's intro sequence (the tutorial's <c>cutScene</c>): the intro's own soldier walks up to the player's
/// start while its camera swings round from high over the field to just behind the soldier's shoulder, with a
/// caption over letterbox bars. Its last event is <see cref="OnMainPlayer"/>, which hands over to the player.
/// </summary>
public sealed class TutorialIntro : Behaviour
{
    /// <summary>Seconds from the start of the intro to its last event.</summary>
    public float Duration = 6f;

    public Transform? IntroCamera;
    public SoldierFigure? Walker;
    public GameObject? Caption;

    /// <summary>The letterbox, caption and skip control, shown while the intro is.</summary>
    public GameObject? Overlay;

    /// <summary>Where the walk ends: the player's start, facing the way the player will face.</summary>
    public Vector3 End;
    public float EndYaw;

    /// <summary>How far back along the facing the walk starts.</summary>
    public float WalkLength = 5f;

    private float _t;
    private bool _ended;

    /// <summary>The intro's playhead in seconds.</summary>
    public float Elapsed => _t;

    protected override void OnEnable()
    {
        _t = 0f;
        _ended = false;
        Overlay?.SetActive(true);
        Pose(0f);
    }

    protected override void OnDisable()
    {
        if (Overlay is { IsDestroyed: false }) Overlay.SetActive(false);
    }

    /// <summary>Every frame while shown: the walk, the camera, the caption, and the hand-over at the end.</summary>
    protected override void Update()
    {
        if (_ended) return;
        _t += Time.DeltaTime;
        Pose(_t);
        if (_t >= Duration)
        {
            _ended = true;
            OnMainPlayer();
        }
    }

    /// <summary>The intro's last event: the tutorial ends the intro.</summary>
    public void OnMainPlayer() => TutorialScript.ins?.OnMainPlayer();

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t) =>
        (1f - t) * (1f - t) * a + 2f * (1f - t) * t * b + t * t * c;

    private void Pose(float t)
    {
        float k = Math.Clamp(t / MathF.Max(0.01f, Duration), 0f, 1f);
        var facing = Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0f, EndYaw, 0f));
        var right = Vector3.Cross(VectorMath.Up, facing);
        // The walk eases in over the first 80 % and the soldier stands for the rest.
        float walk = MathF.Min(1f, k / 0.8f);
        float eased = walk * walk * (3f - 2f * walk);
        var feet = End - facing * WalkLength * (1f - eased);
        if (Walker != null)
        {
            Walker.Transform.Position = feet;
            Walker.Transform.Rotation = VectorMath.Euler(0f, EndYaw, 0f);
            if (walk < 1f) Walker.PoseWalk(t * 1.6f % 1f, aiming: false);
            else Walker.PoseAim();
        }
        if (IntroCamera != null)
        {
            // From high behind the soldier over the field, round his left side, to just behind his shoulder.
            float s = k * k * (3f - 2f * k);
            var high = End - facing * 5.5f + right * 1.5f + VectorMath.Up * 3.2f;
            var side = End - right * 3.6f + facing * 0.8f + VectorMath.Up * 1.7f;
            var close = End - facing * 1.6f + right * 0.45f + VectorMath.Up * 1.75f;
            var at = Bezier(high, side, close, s);
            IntroCamera.Position = at;
            var chest = feet + VectorMath.Up * 1.3f;
            var field = End + facing * 10f + VectorMath.Up * 1.4f;
            var lookAt = s < 0.5f ? Vector3.Lerp(Vector3.Lerp(field, chest, 0.6f), chest, s * 2f) : Vector3.Lerp(chest, field, (s - 0.5f) * 2f);
            IntroCamera.Rotation = VectorMath.LookRotation(lookAt - at);
        }
        if (Caption != null)
        {
            var text = Caption.GetComponent<Text>();
            if (text != null)
            {
                float a = Math.Clamp(MathF.Min(t / 0.6f, (Duration - 0.6f - t) / 0.6f), 0f, 1f);
                var col = text.Color;
                text.Color = new Color(col.R, col.G, col.B, a);
            }
        }
    }
}
