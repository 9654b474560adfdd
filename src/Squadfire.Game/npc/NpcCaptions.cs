using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// Captions of the soldiers' spoken lines, low in the middle of the screen: who said it, from which side, and what, for
/// a few seconds, the newest at the bottom. A line is captioned only when the listener is near enough to hear it and
/// the voice-caption setting is on; sound cues share the lines (<see cref="SoundCaptions"/>). Text follows the HUD size.
/// </summary>
public sealed class NpcCaptions : Behaviour
{
    public const string ObjectName = "NPC Captions";

    public float showSeconds = 2.6f;
    public Text[] lines = [];
    /// <summary>Every caption shown, oldest first (what a player could have read).</summary>
    public readonly List<string> shown = new();

    private readonly List<(string Text, Color Colour, float Until)> _live = new();

    private static readonly Color Friendly = new(0.62f, 0.9f, 1f);
    private static readonly Color Hostile = new(1f, 0.72f, 0.52f);

    /// <summary>Captions a voice clip said by a soldier (any pass); clips without words and listeners out of earshot show nothing.</summary>
    public static void Say(AI speaker, AudioClip clip)
    {
        var words = NpcVoices.CaptionOf(clip);
        if (words == null) return;
        var engine = speaker.Engine;
        if (!PlayerSettings.Of(engine).Current.Accessibility.VoiceCaptions) return;
        var listener = engine.FindObjectOfType<AudioListener>();
        float reach = speaker.vocalFx?.MaxDistance ?? 10f;
        if (listener != null && System.Numerics.Vector3.Distance(listener.Transform.Position, speaker.Transform.Position) > reach) return;
        var side = listener == null ? CaptionSide.Ahead : SoundCaptions.SideOf(listener.Transform, speaker.Transform.Position);
        var captions = Of(engine);
        captions.Add($"{speaker.speakerName}: {words}", speaker.factionNum == NpcFactions.Player ? Friendly : Hostile,
            side == CaptionSide.Ahead ? "" : $"[{SoundCaptions.Words(side)}] ");
    }

    /// <summary>The scene's captions, made on first use.</summary>
    public static NpcCaptions Of(GameEngine engine)
    {
        var existing = engine.Find(ObjectName)?.GetComponent<NpcCaptions>();
        if (existing != null) return existing;
        var canvas = Ui.Canvas(ObjectName, 40, engine);
        var c = canvas.GameObject.AddComponent<NpcCaptions>();
        c.lines = new Text[3];
        for (int i = 0; i < c.lines.Length; i++)
        {
            var t = Ui.Text(canvas, "Caption " + (i + 1), "", UiPlace.Anchored(UiAnchor.Bottom, new(0, -250 - 44 * (c.lines.Length - 1 - i)), new(1300, 42)),
                32f, TextAnchor.MiddleCenter);
            t.Outline = true;
            t.RaycastTarget = false;
            c.lines[i] = t;
        }
        return c;
    }

    /// <summary>Adds a caption line now; <paramref name="side"/> goes before it on screen ("[left] ").</summary>
    public void Add(string text, Color colour, string side = "")
    {
        shown.Add(text);
        _live.Add((side + text, colour, Time.Time + showSeconds));
        while (_live.Count > lines.Length) _live.RemoveAt(0);
        Refresh();
    }

    /// <summary>The captions on screen now, oldest first.</summary>
    public IEnumerable<string> Visible => _live.Select(l => l.Text);

    /// <summary>Every frame: old captions fade and go.</summary>
    protected override void Update()
    {
        if (_live.RemoveAll(l => Time.Time >= l.Until) > 0 || _live.Count > 0) Refresh();
    }

    /// <summary>Font size of a caption line at the standard HUD text size.</summary>
    public float fontSize = 32f;

    private void Refresh()
    {
        float size = fontSize * PlayerSettings.Of(Engine).Current.Accessibility.HudTextSize;
        int offset = lines.Length - _live.Count;
        for (int i = 0; i < lines.Length; i++)
        {
            var t = lines[i];
            int k = i - offset;
            if (k < 0)
            {
                t.Value = "";
                continue;
            }
            var (text, colour, until) = _live[k];
            float fade = Mathf.Clamp01((until - Time.Time) / 0.5f);
            t.Value = text;
            t.FontSize = size;
            t.Color = new Color(colour.R, colour.G, colour.B, fade);
        }
    }
}
