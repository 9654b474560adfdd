using System.Runtime.CompilerServices;

namespace Squadfire.Engine;

/// <summary>Oscillator shapes for <see cref="SoundSynth.Tone"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>The feel of a gunshot.</summary>
public enum GunSound
{
    Pistol,
    Rifle,
    Sniper,
    Shotgun,
}

/// <summary>Character of a music loop.</summary>
public enum MusicMood
{
    /// <summary>Major key, relaxed tempo (menus).</summary>
    Calm,

    /// <summary>Minor key, driving tempo (missions).</summary>
    Battle,
}

/// <summary>
/// Builds the game's sounds from code. Every clip is deterministic: noise comes from a generator seeded by the
/// clip's name, so the same call gives the same samples. <see cref="Library"/> holds the standard set, made once.
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every synthesised clip.</summary>
    public const int SampleRate = 22050;

    private const float Peak = 0.9f;

    // Each loop runs once at start-up, so it would never leave the unoptimised first JIT tier.
    private const MethodImplOptions Opt = MethodImplOptions.AggressiveOptimization;

    private static readonly Lazy<SoundBank> StandardLibrary = new(BuildLibrary, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The standard set, synthesised on first use and kept: click, beep, coin, hurt, footstep, reload,
    /// explosion, shot_pistol, shot_rifle, shot_sniper, shot_shotgun, music_menu, music_battle.</summary>
    public static SoundBank Library => StandardLibrary.Value;

    /// <summary>The bank name of a gunshot clip ("shot_rifle").</summary>
    public static string GunshotName(GunSound kind) => "shot_" + kind.ToString().ToLowerInvariant();

    /// <summary>A plain tone with short fades at both ends so it starts and stops without a click.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine)
    {
        var buf = Buffer(seconds);
        var noise = new Noise(name);
        float fade = Math.Min(0.005f * SampleRate, buf.Length / 2f);
        for (int i = 0; i < buf.Length; i++)
        {
            float env = Math.Min(1f, Math.Min(i, buf.Length - 1 - i) / Math.Max(1f, fade));
            buf[i] = Osc(wave, frequency * i / SampleRate, ref noise) * env;
        }
        return Finish(name, buf, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>A short, dry interface tick.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Click()
    {
        var buf = Buffer(0.035f);
        var noise = new Noise("click");
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t * 180f);
            buf[i] = (0.6f * MathF.Sin(Tau * 2200f * t) + 0.4f * noise.Next()) * env;
        }
        return Finish("click", buf, 0.6f);
    }

    /// <summary>A gunshot: a noise crack, a low thump falling in pitch, and a tail whose length suits the gun.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Gunshot(GunSound kind)
    {
        // seconds, crack decay, tail decay, crack brightness (0..1 low-pass), thump start and end Hz, thump level
        var (seconds, crackDecay, tailDecay, bright, thumpHi, thumpLo, thump) = kind switch
        {
            GunSound.Pistol => (0.30f, 60f, 14f, 0.55f, 180f, 70f, 0.6f),
            GunSound.Rifle => (0.38f, 45f, 10f, 0.65f, 150f, 55f, 0.7f),
            GunSound.Sniper => (0.85f, 30f, 4.5f, 0.75f, 110f, 38f, 0.9f),
            _ => (0.55f, 25f, 7f, 0.4f, 120f, 45f, 0.85f),
        };
        string name = GunshotName(kind);
        var buf = Buffer(seconds);
        var noise = new Noise(name);
        float low = 0f, phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += bright * (noise.Next() - low);
            float crack = low * (MathF.Exp(-t * crackDecay) + 0.35f * MathF.Exp(-t * tailDecay));
            phase += (thumpLo + (thumpHi - thumpLo) * MathF.Exp(-t * 30f)) / SampleRate;
            float body = MathF.Sin(Tau * phase) * MathF.Exp(-t * tailDecay * 1.5f) * thump;
            buf[i] = (crack + body) * Attack(t, 0.001f);
        }
        return Finish(name, buf, 1f);
    }

    /// <summary>A long boom: low-passed noise with a slow decay over a deep rumble.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Explosion()
    {
        var buf = Buffer(1.8f);
        var noise = new Noise("explosion");
        float low = 0f, lower = 0f, phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = noise.Next();
            low += 0.25f * (n - low);
            lower += 0.04f * (low - lower);
            phase += (30f + 50f * MathF.Exp(-t * 4f)) / SampleRate;
            float blast = (0.7f * low * MathF.Exp(-t * 9f) + 2.2f * lower * MathF.Exp(-t * 2.2f));
            float rumble = 0.6f * MathF.Sin(Tau * phase) * MathF.Exp(-t * 2.8f);
            buf[i] = (blast + rumble) * Attack(t, 0.004f);
        }
        return Finish("explosion", buf, 1f);
    }

    /// <summary>A magazine change: out, in, and the slide, as three metallic clicks.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Reload()
    {
        var buf = Buffer(0.75f);
        var noise = new Noise("reload");
        AddClack(buf, ref noise, 0.02f, 1700f, 0.7f);
        AddClack(buf, ref noise, 0.34f, 1300f, 1f);
        AddClack(buf, ref noise, 0.58f, 2400f, 0.85f);
        return Finish("reload", buf, 0.8f);
    }

    /// <summary>A soft step: a dull thud of low-passed noise.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Footstep()
    {
        var buf = Buffer(0.14f);
        var noise = new Noise("footstep");
        float low = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += 0.12f * (noise.Next() - low);
            buf[i] = (low * 3f + 0.3f * MathF.Sin(Tau * 90f * t)) * MathF.Exp(-t * 32f) * Attack(t, 0.003f);
        }
        return Finish("footstep", buf, 0.5f);
    }

    /// <summary>A short square-wave alert.</summary>
    public static AudioClip Beep() => Tone("beep", 880f, 0.12f, 0.4f, Waveform.Square);

    /// <summary>Two bright rising notes (a reward).</summary>
    [MethodImpl(Opt)]
    public static AudioClip Coin()
    {
        var buf = Buffer(0.42f);
        int split = (int)(0.08f * SampleRate);
        var none = default(Noise);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = i < split ? 987.77f : 1318.51f;
            float local = i < split ? t : t - split / (float)SampleRate;
            float env = Attack(local, 0.002f) * (i < split ? 1f : MathF.Exp(-local * 7f));
            buf[i] = Osc(Waveform.Square, f * t, ref none) * 0.5f * env;
        }
        return Finish("coin", buf, 0.5f);
    }

    /// <summary>A grunt-like falling buzz for taking damage.</summary>
    [MethodImpl(Opt)]
    public static AudioClip Hurt()
    {
        var buf = Buffer(0.32f);
        var noise = new Noise("hurt");
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += (320f - 200f * t / 0.32f) / SampleRate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            buf[i] = (0.7f * saw + 0.25f * noise.Next()) * MathF.Exp(-t * 9f) * Attack(t, 0.004f);
        }
        return Finish("hurt", buf, 0.7f);
    }

    /// <summary>
    /// A seamless loop of four bars (chords, bass, drums) lasting <paramref name="seconds"/>; tails wrap round to the
    /// start so the seam cannot be heard.
    /// </summary>
    [MethodImpl(Opt)]
    public static AudioClip MusicLoop(string name, float seconds, MusicMood mood = MusicMood.Calm)
    {
        seconds = Math.Clamp(float.IsNaN(seconds) ? 8f : seconds, 1f, 120f);
        var buf = Buffer(seconds);
        var noise = new Noise(name);
        // Root notes (semitones from A3) and chord shapes of a four-bar progression.
        int[] roots = mood == MusicMood.Calm ? [3, -2, 0, -4] : [0, -4, -7, -5];
        bool[] minor = mood == MusicMood.Calm ? [false, false, true, false] : [true, false, false, false];
        float bar = seconds / 4f, beat = bar / 4f;
        for (int b = 0; b < 4; b++)
        {
            float start = b * bar;
            int third = minor[b] ? 3 : 4;
            foreach (int interval in new[] { 0, third, 7 })
                AddNote(buf, start, bar, 220f * Semitones(roots[b] + interval), 0.12f, Waveform.Triangle, 0.05f, 1.2f);
            for (int q = 0; q < 4; q++)
                AddNote(buf, start + q * beat, beat * 0.9f, 110f * Semitones(roots[b] + (q == 2 ? 7 : 0)), 0.2f, Waveform.Square, 0.005f, 6f);
            for (int q = 0; q < 4; q++)
            {
                float at = start + q * beat;
                if (q % 2 == 0 || mood == MusicMood.Battle) AddKick(buf, at);
                if (q % 2 == 1) AddNoiseHit(buf, ref noise, at, 0.16f, 0.35f, 28f, 0.5f);
                AddNoiseHit(buf, ref noise, at + beat / 2f, 0.05f, 0.12f, 90f, 0.05f);
                if (mood == MusicMood.Battle) AddNoiseHit(buf, ref noise, at, 0.05f, 0.1f, 90f, 0.05f);
            }
            if (mood == MusicMood.Calm)
            {
                // A simple arpeggio over each chord for the menu.
                int[] arp = [0, third, 7, 12, 7, third, 0, 7];
                for (int k = 0; k < 8; k++)
                    AddNote(buf, start + k * beat / 2f, beat / 2f, 440f * Semitones(roots[b] + arp[k]), 0.07f, Waveform.Sine, 0.004f, 5f);
            }
        }
        return Finish(name, buf, 0.7f);
    }

    private static SoundBank BuildLibrary()
    {
        var bank = new SoundBank();
        bank.Add(Click());
        bank.Add(Beep());
        bank.Add(Coin());
        bank.Add(Hurt());
        bank.Add(Footstep());
        bank.Add(Reload());
        bank.Add(Explosion());
        foreach (var kind in Enum.GetValues<GunSound>()) bank.Add(Gunshot(kind));
        bank.Add(MusicLoop("music_menu", 8f, MusicMood.Calm));
        bank.Add(MusicLoop("music_battle", 6.4f, MusicMood.Battle));
        return bank;
    }

    // ---- building blocks ----

    private const float Tau = MathF.PI * 2f;

    private static float[] Buffer(float seconds) =>
        new float[Math.Max(1, (int)MathF.Round(Math.Clamp(float.IsNaN(seconds) ? 0f : seconds, 0f, 600f) * SampleRate))];

    private static float Semitones(int s) => MathF.Pow(2f, s / 12f);

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>One sample of a wave at <paramref name="cycles"/> periods from its start.</summary>
    private static float Osc(Waveform wave, float cycles, ref Noise noise)
    {
        float p = cycles - MathF.Floor(cycles);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(Tau * p),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Saw => 2f * p - 1f,
            _ => noise.Next(),
        };
    }

    /// <summary>Adds a note with an attack and an exponential decay, wrapping past the end of the loop.</summary>
    private static void AddNote(float[] buf, float start, float length, float freq, float level, Waveform wave, float attack, float decay)
    {
        switch (wave)
        {
            case Waveform.Sine: AddNote<SineWave>(buf, start, length, freq, level, attack, decay); break;
            case Waveform.Square: AddNote<SquareWave>(buf, start, length, freq, level, attack, decay); break;
            case Waveform.Triangle: AddNote<TriangleWave>(buf, start, length, freq, level, attack, decay); break;
            default: AddNote<SawWave>(buf, start, length, freq, level, attack, decay); break;
        }
    }

    // Generic over the wave so the shape is inlined into the loop: the music loops are most of start-up synthesis.
    [MethodImpl(Opt)]
    private static void AddNote<TWave>(float[] buf, float start, float length, float freq, float level, float attack, float decay)
        where TWave : struct, IWave
    {
        int n = buf.Length, at = (int)(start * SampleRate) % n, count = (int)(length * SampleRate);
        int rise = Math.Max(1, (int)(attack * SampleRate)), release = Math.Max(1, (int)(0.01f * SampleRate));
        float fall = MathF.Exp(-decay / SampleRate), env = level, step = freq / SampleRate, p = 0f;
        for (int i = 0; i < count; i++)
        {
            float shape = i < rise ? (float)i / rise : 1f;
            if (count - i < release) shape *= (float)(count - i) / release;
            buf[at] += TWave.At(p) * env * shape;
            if (++at == n) at = 0;
            env *= fall;
            p += step;
            if (p >= 1f) p -= 1f;
        }
    }

    private interface IWave
    {
        /// <summary>The wave at phase <paramref name="p"/> in [0, 1).</summary>
        static abstract float At(float p);
    }

    private struct SineWave : IWave { public static float At(float p) => MathF.Sin(Tau * p); }
    private struct SquareWave : IWave { public static float At(float p) => p < 0.5f ? 1f : -1f; }
    private struct TriangleWave : IWave { public static float At(float p) => 1f - 4f * MathF.Abs(p - 0.5f); }
    private struct SawWave : IWave { public static float At(float p) => 2f * p - 1f; }

    [MethodImpl(Opt)]
    private static void AddKick(float[] buf, float start)
    {
        int from = (int)(start * SampleRate), count = (int)(0.25f * SampleRate), n = buf.Length;
        float phase = 0f, sweep = 1f, env = 0.55f;
        float sweepFall = MathF.Exp(-35f / SampleRate), fall = MathF.Exp(-14f / SampleRate);
        for (int i = 0; i < count; i++)
        {
            phase += (45f + 110f * sweep) / SampleRate;
            buf[(from + i) % n] += MathF.Sin(Tau * phase) * env;
            sweep *= sweepFall;
            env *= fall;
        }
    }

    /// <summary>Snare or hi-hat: noise, high-passed by <paramref name="highPass"/> (0 = none), with a decay.</summary>
    [MethodImpl(Opt)]
    private static void AddNoiseHit(float[] buf, ref Noise noise, float start, float seconds, float level, float decay, float highPass)
    {
        int from = (int)(start * SampleRate), count = (int)(seconds * SampleRate), n = buf.Length;
        float low = 0f, env = level, fall = MathF.Exp(-decay / SampleRate);
        for (int i = 0; i < count; i++)
        {
            float x = noise.Next();
            low += (1f - highPass) * (x - low);
            float hit = highPass < 0.2f ? x - low : low;
            buf[(from + i) % n] += hit * env;
            env *= fall;
        }
    }

    [MethodImpl(Opt)]
    private static void AddClack(float[] buf, ref Noise noise, float start, float ring, float level)
    {
        int from = (int)(start * SampleRate), count = (int)(0.06f * SampleRate);
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            float t = (float)i / SampleRate;
            buf[from + i] += (0.6f * noise.Next() + 0.5f * MathF.Sin(Tau * ring * t)) * level * MathF.Exp(-t * 90f);
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="volume"/> of full scale.</summary>
    [MethodImpl(Opt)]
    private static AudioClip Finish(string name, float[] buf, float volume)
    {
        float peak = 0f;
        foreach (float s in buf) peak = Math.Max(peak, MathF.Abs(s));
        if (peak > 0f)
        {
            float k = Peak * volume / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return new AudioClip(name, buf, 1, SampleRate);
    }

    /// <summary>Cosmetic noise of our own (xorshift), seeded from the clip name so clips come out the same every run.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(string seed)
        {
            uint h = 2166136261;
            foreach (char c in seed ?? "") h = (h ^ c) * 16777619;
            _state = h == 0 ? 0x9E3779B9u : h;
        }

        /// <summary>Uniform in [-1, 1).</summary>
        public float Next()
        {
            if (_state == 0) _state = 0x9E3779B9u;
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
