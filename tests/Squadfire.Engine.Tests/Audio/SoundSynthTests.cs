/*
 * Checks the synthesised sounds and the AudioClip that holds them. The standard library is tested
 * for its exact set of names, usable levels and repeatable samples, and gunshots, tones and music
 * loops for their length and shape. The last tests read an encoded WAV back byte by byte and make
 * sure badly shaped clips are refused. Sound is judged by numbers such as peak, RMS and the step
 * between neighbouring samples, so no audio device is needed.
 */
using System.Buffers.Binary;

namespace Squadfire.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// The full set of library names, in no special order. It feeds the per-clip test and is
    /// compared with the library itself, so a clip added to or removed from the library must be
    /// changed here too.
    /// </summary>
    private static readonly string[] Standard =
        ["click", "beep", "coin", "hurt", "footstep", "reload", "explosion",
            "shot_pistol", "shot_rifle", "shot_sniper", "shot_shotgun", "music_menu", "music_battle"];

    public static TheoryData<string> StandardNames() => new(Standard);

    [Theory]
    [MemberData(nameof(StandardNames))]
    public void Every_standard_clip_is_audible_finite_and_within_full_scale(string name)
    {
        var clip = SoundSynth.Library.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Length > 0.02f, $"{name} lasts {clip.Length} s");
        var data = clip.Data;
        double sum = 0;
        foreach (float s in data)
        {
            // Tested before the range so that a NaN or infinite sample is reported with the clip's
            // name.
            Assert.False(float.IsNaN(s) || float.IsInfinity(s), $"{name} holds a non-finite sample");
            Assert.InRange(s, -1f, 1f);
            sum += s * s;
        }
        double rms = Math.Sqrt(sum / data.Length);
        // The range check alone would accept pure silence; the RMS floor of 0.02 catches a clip
        // that is empty or nearly so.
        Assert.True(rms > 0.02, $"{name} is too quiet: RMS {rms:0.0000}");
    }

    [Fact]
    public void The_library_holds_the_standard_set_and_is_made_once()
    {
        // Names must come out in ordinal order, since only the expected list is sorted here.
        Assert.Equal(Standard.Order(StringComparer.Ordinal), SoundSynth.Library.Names);
        Assert.Same(SoundSynth.Library, SoundSynth.Library);
        Assert.Null(SoundSynth.Library.Get("no such sound"));
        Assert.False(SoundSynth.Library.TryGet("no such sound", out _));
    }

    /// <summary>
    /// Each key must be the library name of the clip its builder makes, because the test compares
    /// the two sample by sample. The arguments count too: a music_battle built with another length
    /// or mood than the library's would fail.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Builders() => new()
    {
        { "click", SoundSynth.Click },
        { "footstep", SoundSynth.Footstep },
        { "explosion", SoundSynth.Explosion },
        { "reload", SoundSynth.Reload },
        { "hurt", SoundSynth.Hurt },
        { "shot_shotgun", () => SoundSynth.Gunshot(GunSound.Shotgun) },
        { "music_battle", () => SoundSynth.MusicLoop("music_battle", 6.4f, MusicMood.Battle) },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Synthesis_is_deterministic(string name, Func<AudioClip> build)
    {
        var a = build();
        var b = build();
        Assert.Equal(a.Data.ToArray(), b.Data.ToArray());
        // Also ties the library clip to a fresh build, so the samples may not depend on when or in
        // what order clips are made.
        Assert.Equal(SoundSynth.Library.Get(name)!.Data.ToArray(), a.Data.ToArray());
    }

    [Fact]
    public void Gunshots_differ_by_kind_and_the_sniper_rings_longest()
    {
        // Goes through all GunSound values, so a new kind is covered as soon as it is added. The
        // sniper's length is compared with the maximum, so a tie would pass.
        var shots = Enum.GetValues<GunSound>().Select(SoundSynth.Gunshot).ToArray();
        Assert.Equal(shots.Length, shots.Select(s => s.Name).Distinct().Count());
        Assert.Equal(shots.Max(s => s.Length), SoundSynth.Gunshot(GunSound.Sniper).Length);
        // The crack comes first: the opening tenth is louder than the last tenth.
        foreach (var s in shots) Assert.True(Rms(s, 0f, 0.1f) > 3 * Rms(s, 0.9f, 1f), s.Name);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void A_tone_has_the_asked_length_and_level_and_fades_at_its_ends(Waveform wave)
    {
        var clip = SoundSynth.Tone("t", 440f, 0.5f, 0.5f, wave);
        Assert.Equal(0.5f, clip.Length, 3);
        float peak = 0f;
        foreach (float s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
        // The expected peak is nine tenths of the 0.5 asked for, to two decimals, and is the same
        // for all the waveforms. Ends close to zero keep a tone from clicking as it starts and
        // stops.
        Assert.Equal(0.45f, peak, 2);
        Assert.True(Math.Abs(clip.Data[0]) < 0.01f && Math.Abs(clip.Data[^1]) < 0.05f);
    }

    [Fact]
    public void A_music_loop_lasts_the_asked_time_and_joins_without_a_jump()
    {
        var clip = SoundSynth.MusicLoop("m", 4f);
        Assert.Equal(4f, clip.Length, 3);
        // On looping, the last sample is followed by the first. That step may be no larger than
        // the largest one between neighbours inside the clip, or the seam would be heard as a
        // click.
        float step = Math.Abs(clip.Data[0] - clip.Data[^1]);
        float typical = 0f;
        for (int i = 1; i < clip.Data.Length; i++) typical = Math.Max(typical, Math.Abs(clip.Data[i] - clip.Data[i - 1]));
        Assert.True(step <= typical, $"seam step {step} exceeds the largest step inside the loop {typical}");
    }

    [Fact]
    public void A_clip_encodes_as_16_bit_pcm_wav_clamping_and_silencing_bad_samples()
    {
        // Six values in two channels make three samples per channel, and they include one above
        // full scale and one NaN.
        var clip = new AudioClip("w", [0f, 0.5f, -1f, 2f, float.NaN, -0.25f], 2, 8000);
        Assert.Equal(3, clip.Samples);
        var wav = clip.EncodeWav();
        var span = wav.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself. Further on,
        // the byte rate is 8000 frames of 2 channels * 2 bytes, and the data size is 6 values * 2
        // bytes = 12.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(8000 * 4, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        var samples = new short[6];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * i)..]);
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, stored as 16384, and -0.25
        // gives -8192. 2 is clamped to full scale, NaN becomes 0, and -1 maps to -32767, not
        // -32768.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0, -8192 }, samples);
    }

    /// <summary>
    /// One fault per row: an unsupported channel count, a frequency of zero, and three values that
    /// cannot be shared evenly between two channels.
    /// </summary>
    [Theory]
    [InlineData(3, 8000, 4)]
    [InlineData(1, 0, 4)]
    [InlineData(2, 8000, 3)]
    public void A_clip_with_a_bad_shape_is_refused_with_a_clear_message(int channels, int frequency, int samples)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, frequency));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    private static double Rms(AudioClip clip, float from, float to)
    {
        // The bounds are fractions of the clip and the end is exclusive: 0 to 0.1 of 1000 values
        // covers 0 to 99. Dividing by at least 1 makes an empty range give 0 instead of NaN.
        int a = (int)(from * clip.Data.Length), b = (int)(to * clip.Data.Length);
        double sum = 0;
        for (int i = a; i < b; i++) sum += clip.Data[i] * clip.Data[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }
}
