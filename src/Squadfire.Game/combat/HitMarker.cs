using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The crosshair's hit feedback: four short ticks round the crosshair flash white when a shot of the player hurts an
/// enemy and red when it kills one, with a tick sound.
/// </summary>
public sealed class HitMarker : Behaviour
{
    public GameObject? Marks;
    public List<Image> Ticks = new();
    public AudioSource? Sound;
    public AudioClip? HitClip;
    public float Seconds = 0.18f;

    private float _until = -1f;
    private bool _kill;

    /// <summary>Hits seen since the scene started (for tests and the results).</summary>
    public int Hits { get; private set; }

    protected override void Start() => Marks?.SetActive(false);

    /// <summary>A shot of the player hurt an enemy (<paramref name="kill"/>: and killed it).</summary>
    public void Show(bool kill)
    {
        Hits++;
        _kill = kill || (_kill && Time.UnscaledTime < _until);
        _until = Time.UnscaledTime + Seconds * (kill ? 1.6f : 1f);
        Marks?.SetActive(true);
        var colour = _kill ? new Color(1f, 0.2f, 0.15f) : Color.White;
        foreach (var t in Ticks) t.Color = colour;
        if (Sound != null && HitClip != null) Sound.PlayOneShot(HitClip, kill ? 0.9f : 0.5f);
    }

    protected override void Update()
    {
        if (Marks == null || !Marks.ActiveSelf) return;
        float left = _until - Time.UnscaledTime;
        if (left <= 0f)
        {
            Marks.SetActive(false);
            _kill = false;
            return;
        }
        float k = 1f + 0.35f * (left / Seconds);
        Marks.Transform.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }
}
