/*
 * Turns short text lines into sound clips and remembers which words each clip says. Line builds a
 * name from the voice and the text and looks it up. On a miss, Speak has Parse split the text into
 * timed sounds, then filters a buzz or hiss through three Resonators, sample by sample. Clips and
 * Captions share those names as keys and are touched only while Gate is held. CaptionOf goes the
 * other way, from a clip's name back to its words.
 */
using System.Runtime.CompilerServices;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Whose voice a line is said in: the player's side, an enemy guard, a hunter.</summary>
public enum NpcVoice { Friendly, Guard, Hunter }

/// <summary>
/// The soldiers' spoken lines, synthesised from their text at first use: a buzzing voice shaped by vowel formants,
/// with hiss and clicks for the consonants, so a line sounds like a short radio call. Each clip knows its caption.
/// </summary>
public static class NpcVoices
{
    public static readonly string[] Follow = ["Right behind you.", "Lead the way."];
    public static readonly string[] Stay = ["Holding here.", "I'll stay put."];
    public static readonly string[] Jokes = ["Stop poking me, I'm on duty!", "Thirty-four pokes. Somebody is bored."];
    public static readonly string[] GuardTaunts = ["You can't hide!", "Come out and fight!", "Got you now!", "Is that all you've got?"];
    public static readonly string[] GuardAlerts = ["Contact!", "Intruder!", "There he is!"];
    public static readonly string[] HunterTaunts = ["I know where you are!", "Nowhere to run!", "Keep running!"];
    public static readonly string[] HunterAlerts = ["Hunting you down!"];

    private const int Rate = SoundSynth.SampleRate;
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Captions = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The clip of a line in a voice (made once, then shared).</summary>
    public static AudioClip Line(NpcVoice voice, string text)
    {
        // The guard's "Contact!" becomes "voice_guard_contact". Slug keeps only the first 24
        // letters and digits, so lines for one voice must differ within those to get clips and
        // captions of their own.
        string name = "voice_" + voice.ToString().ToLowerInvariant() + "_" + Slug(text);
        lock (Gate)
        {
            // Synthesis runs inside the lock, so a second caller asking for the same line waits
            // and then finds the finished clip, with its caption already stored.
            if (Clips.TryGetValue(name, out var clip)) return clip;
            clip = Speak(name, text, voice);
            Clips[name] = clip;
            Captions[name] = text;
            return clip;
        }
    }

    /// <summary>Clips of several lines in one voice.</summary>
    public static AudioClip[] Lines(NpcVoice voice, IEnumerable<string> texts) => texts.Select(t => Line(voice, t)).ToArray();

    /// <summary>The words of a voice clip, or null for any other clip.</summary>
    public static string? CaptionOf(AudioClip? clip)
    {
        if (clip == null) return null;
        lock (Gate) return Captions.TryGetValue(clip.Name, out var text) ? text : null;
    }

    private static string Slug(string text)
    {
        var chars = text.ToLowerInvariant().Where(char.IsLetterOrDigit).Take(24).ToArray();
        return new string(chars);
    }

    // ---- synthesis ----

    private enum Kind { Vowel, Plosive, Fricative, Sonorant, Pause }

    /// <summary>
    /// F1 to F3 are the resonator frequencies in hertz that Speak glides towards; Loud is the
    /// target level before peak scaling.
    /// </summary>
    private readonly record struct Sound(Kind Kind, float Seconds, float F1, float F2, float F3, float Noise, float Loud);

    private static (float F1, float F2, float F3) Formants(char v) => v switch
    {
        'a' => (730f, 1090f, 2440f),
        'e' => (530f, 1840f, 2480f),
        'i' or 'y' => (330f, 2150f, 2890f),
        'o' => (570f, 840f, 2410f),
        _ => (320f, 880f, 2240f),
    };

    private static bool IsVowel(char c) => c is 'a' or 'e' or 'i' or 'o' or 'u';

    // Letters to a row of sounds: a vowel group is one vowel, consonants by how they are made, gaps at spaces and stops.
    private static List<Sound> Parse(string text)
    {
        var s = new List<Sound>();
        var t = text.ToLowerInvariant();
        bool wordStart = true;
        for (int i = 0; i < t.Length; i++)
        {
            char c = t[i];
            if (char.IsWhiteSpace(c)) { s.Add(new Sound(Kind.Pause, 0.05f, 0, 0, 0, 0, 0)); wordStart = true; continue; }
            if (c is ',' or '.' or '!' or '?' or ';' or ':') { s.Add(new Sound(Kind.Pause, 0.13f, 0, 0, 0, 0, 0)); wordStart = true; continue; }
            if (!char.IsLetter(c)) continue;
            // A y counts as a vowel only when no letter follows: the one in "duty" does, the one
            // in "you" falls to the default sonorant.
            if (IsVowel(c) || (c == 'y' && (i + 1 >= t.Length || !char.IsLetter(t[i + 1]))))
            {
                // The group takes the formants of its first letter. In "you", "ou" becomes one
                // 0.15 s vowel shaped as o, without the word-start bonus because the y has already
                // cleared wordStart.
                int j = i;
                while (j + 1 < t.Length && IsVowel(t[j + 1])) j++;
                var (f1, f2, f3) = Formants(c);
                float len = (j > i ? 0.15f : 0.11f) + (wordStart ? 0.03f : 0f);
                s.Add(new Sound(Kind.Vowel, len, f1, f2, f3, 0f, wordStart ? 1f : 0.85f));
                i = j;
                wordStart = false;
                continue;
            }
            wordStart = false;
            switch (c)
            {
                case 'p' or 'b':
                    s.Add(new Sound(Kind.Plosive, 0.045f, 400f, 800f, 1600f, 0.5f, 0.6f)); break;
                case 't' or 'd':
                    s.Add(new Sound(Kind.Plosive, 0.045f, 1800f, 3200f, 4200f, 0.7f, 0.6f)); break;
                case 'k' or 'g' or 'c' or 'q':
                    s.Add(new Sound(Kind.Plosive, 0.05f, 1500f, 2400f, 3400f, 0.7f, 0.6f)); break;
                case 's' or 'z' or 'x':
                    s.Add(new Sound(Kind.Fricative, 0.08f, 4200f, 6000f, 7000f, 1f, 0.45f)); break;
                case 'f' or 'v' or 'h':
                    s.Add(new Sound(Kind.Fricative, 0.06f, 1500f, 3000f, 5000f, 1f, 0.25f)); break;
                case 'm' or 'n':
                    s.Add(new Sound(Kind.Sonorant, 0.06f, 260f, 1200f, 2400f, 0f, 0.45f)); break;
                default:
                    s.Add(new Sound(Kind.Sonorant, 0.05f, 380f, 1300f, 2300f, 0f, 0.55f)); break;
            }
        }
        return s;
    }

    /// <summary>
    /// Two-pole filter that rings near one frequency. It carries its last two outputs between
    /// calls, so it must be run in place, not on a copy; until the first Tune its coefficients are
    /// zero and it outputs silence.
    /// </summary>
    private struct Resonator
    {
        private float _y1, _y2, _b1, _b2, _gain;

        public void Tune(float freq, float bandwidth)
        {
            // A wider bandwidth gives a smaller r and a quicker decay; r stays below 1, which
            // keeps the feedback from growing. The frequency is capped under half the sample rate.
            float r = MathF.Exp(-MathF.PI * bandwidth / Rate);
            _b1 = 2f * r * MathF.Cos(2f * MathF.PI * MathF.Min(freq, Rate * 0.45f) / Rate);
            _b2 = -r * r;
            _gain = 1f - r;
        }

        public float Run(float x)
        {
            float y = _gain * x + _b1 * _y1 + _b2 * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Speak(string name, string text, NpcVoice voice)
    {
        var sounds = Parse(text);
        // Leaves 0.04 s of silence at each end, as writing starts at 0.04 s. "Contact!" has 0.60 s
        // of sounds, so its buffer lasts 0.68 s.
        float total = 0.08f;
        foreach (var s in sounds) total += s.Seconds;
        var buf = new float[(int)(total * Rate)];
        float baseF0 = voice switch { NpcVoice.Friendly => 132f, NpcVoice.Guard => 104f, _ => 88f };
        float rasp = voice == NpcVoice.Hunter ? 0.25f : voice == NpcVoice.Guard ? 0.1f : 0.04f;
        bool shout = text.Contains('!');
        bool question = text.TrimEnd().EndsWith('?');
        // Hashing the name makes the noise repeatable for a given line. The xorshift steps below
        // would stay at zero forever from a zero seed, hence the replacement by 1.
        uint seed = 2166136261;
        foreach (char ch in name) seed = (seed ^ ch) * 16777619;
        if (seed == 0) seed = 1;

        Resonator r1 = default, r2 = default, r3 = default;
        float f1 = 500f, f2 = 1500f, f3 = 2500f, amp = 0f, noiseMix = 0f, phase = 0f, low = 0f;
        int pos = (int)(0.04f * Rate);
        for (int k = 0; k < sounds.Count; k++)
        {
            var s = sounds[k];
            int n = (int)(s.Seconds * Rate);
            for (int i = 0; i < n && pos < buf.Length; i++, pos++)
            {
                float progress = (float)pos / buf.Length;
                // Questions rise from 1 to 1.18 times the base pitch; other lines fall from 1.08
                // to 0.92. A shouting guard thus starts near 104 * 1.08 * 1.12, about 126 Hz.
                float contour = question ? 1f + 0.18f * progress * progress : 1.08f - 0.16f * progress;
                float f0 = baseF0 * contour * (shout ? 1.12f : 1f) * (1f + 0.015f * MathF.Sin(pos * (2f * MathF.PI * 5.5f / Rate)));

                bool voiced = s.Kind is Kind.Vowel or Kind.Sonorant;
                float targetAmp = s.Kind == Kind.Pause ? 0f : s.Loud * (shout ? 1f : 0.8f);
                // A plosive is held silent for its first 40 percent, then released as a burst.
                if (s.Kind == Kind.Plosive) targetAmp = i < n * 0.4f ? 0f : s.Loud;
                // Levels and formants move a small fraction of the gap per sample, so neighbouring
                // sounds blend without clicks. At 0.006, about 63 percent of a change is done
                // after 167 samples.
                amp += (targetAmp - amp) * 0.006f;
                noiseMix += ((voiced ? rasp : s.Noise) - noiseMix) * 0.01f;
                // A pause has zero formants, so the last ones are held rather than dragged towards
                // 0 Hz.
                if (s.Kind != Kind.Pause)
                {
                    f1 += (s.F1 - f1) * 0.004f;
                    f2 += (s.F2 - f2) * 0.004f;
                    f3 += (s.F3 - f3) * 0.004f;
                }
                // Retuning needs an exponential and a cosine, so it happens only every 32 samples.
                if ((pos & 31) == 0)
                {
                    r1.Tune(f1, 90f);
                    r2.Tune(f2, 120f);
                    r3.Tune(f3, 180f);
                }

                phase += f0 / Rate;
                if (phase >= 1f) phase -= 1f;
                // A falling ramp per glottal cycle, softened, is the buzz the formants shape.
                float pulse = 1f - 2f * phase;
                low += (pulse - low) * 0.35f;
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                // The low 24 bits map to the range from -1 up to just below 1.
                float noise = (seed & 0xFFFFFF) / (float)0x800000 - 1f;
                // Unvoiced sounds are pure noise; their Noise value matters through noiseMix,
                // which fades out over the start of the next voiced sound.
                float source = voiced ? low * (1f - noiseMix) + noise * noiseMix : noise;
                float v = r1.Run(source) * 1.0f + r2.Run(source) * 0.6f + r3.Run(source) * 0.3f;
                buf[pos] = v * amp;
            }
        }

        // The tiny floor avoids dividing by zero when the text yields only silence.
        float peak = 1e-6f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float scale = 0.8f / peak;
        int fade = Math.Min(buf.Length / 2, (int)(0.01f * Rate));
        for (int i = 0; i < buf.Length; i++)
        {
            // Ramps over 10 ms at both ends, with the first and last samples at zero, so playback
            // starts and stops without a click.
            float env = Math.Min(1f, Math.Min(i, buf.Length - 1 - i) / (float)Math.Max(1, fade));
            buf[i] *= scale * env;
        }
        return new AudioClip(name, buf, 1, Rate);
    }
}
