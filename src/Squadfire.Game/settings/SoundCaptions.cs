using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Which way a sound is from the listener, as captions say it.</summary>
public enum CaptionSide { Ahead, Left, Right, Behind }

/// <summary>
/// Captions of sound cues for players who cannot hear them: gunfire, blasts, footsteps, reloads, cries and the
/// last-enemy call, each with the side it came from ("[Gunfire, left]"), shown with the soldiers' lines while the
/// sound-caption setting is on. Sounds the player makes, and sounds out of earshot, are not captioned; a cue repeating
/// (a burst of fire) keeps one line up rather than filling the screen.
/// </summary>
public sealed class SoundCaptions : EngineSystem
{
    /// <summary>Seconds within which the same cue from the same side is not captioned again.</summary>
    public const float RepeatSeconds = 1.5f;

    /// <summary>Sounds nearer the listener than this are the player's own.</summary>
    public const float OwnSoundReach = 1.5f;

    private static readonly Color CueColour = new(0.85f, 0.85f, 0.85f);

    private readonly Dictionary<string, float> _lastShown = new(StringComparer.Ordinal);
    private AudioSystem? _audio;

    /// <summary>Listens to the engine's sounds from now on.</summary>
    public static SoundCaptions Of(GameEngine engine)
    {
        var s = engine.RequireSystem<SoundCaptions>();
        if (s._audio == null)
        {
            s._audio = engine.RequireSystem<AudioSystem>();
            s._audio.VoiceStarted += s.OnVoiceStarted;
        }
        return s;
    }

    /// <summary>The words of a sound cue, or null for sounds that are not cues (music, clicks, voices).</summary>
    public static string? CueOf(AudioClip clip)
    {
        string n = clip.Name;
        if (n.StartsWith("shot_", StringComparison.Ordinal) || n == "rifle") return "Gunfire";
        return n switch
        {
            "explosion" => "Explosion",
            "footstep" => "Footsteps",
            "reload" => "Reloading",
            "hurt" => "Cry of pain",
            "beep" => "Last enemy",
            _ => null,
        };
    }

    /// <summary>Which side a point is of a listener (ahead within 45 degrees either way, behind likewise).</summary>
    public static CaptionSide SideOf(Transform listener, Vector3 at)
    {
        var to = at - listener.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f) return CaptionSide.Ahead;
        var forward = listener.Forward;
        forward.Y = 0f;
        var right = listener.Right;
        right.Y = 0f;
        float f = Vector3.Dot(to, forward), r = Vector3.Dot(to, right);
        if (MathF.Abs(f) >= MathF.Abs(r)) return f >= 0f ? CaptionSide.Ahead : CaptionSide.Behind;
        return r > 0f ? CaptionSide.Right : CaptionSide.Left;
    }

    /// <summary>The side in words ("left"), for captions.</summary>
    public static string Words(CaptionSide side) => side switch
    {
        CaptionSide.Left => "left",
        CaptionSide.Right => "right",
        CaptionSide.Behind => "behind",
        _ => "ahead",
    };

    private void OnVoiceStarted(AudioVoice voice)
    {
        if (!PlayerSettings.Of(Engine).Current.Accessibility.SoundCaptions) return;
        string? cue = CueOf(voice.Clip);
        if (cue == null) return;
        var listener = _audio?.Listener;
        string text;
        if (voice.IsSpatial)
        {
            if (listener == null || listener.IsDestroyed) return;
            var at = voice.Position;
            float distance = Vector3.Distance(listener.Transform.Position, at);
            if (distance < OwnSoundReach) return;
            float reach = voice.Source?.MaxDistance ?? AudioSystem.PointMaxDistance;
            if (distance > reach) return;
            text = $"[{cue}, {Words(SideOf(listener.Transform, at))}]";
        }
        else if (voice.Clip.Name == "beep") text = $"[{cue}]";
        else return;

        float now = Engine.Time.UnscaledTime;
        if (_lastShown.TryGetValue(text, out var last) && now - last < RepeatSeconds) return;
        _lastShown[text] = now;
        NpcCaptions.Of(Engine).Add(text, CueColour);
    }

    public override void SceneUnloading(Scene scene) => _lastShown.Clear();
}
