/*
 * Checks how the mixer works out gain and pan, first through the static Rolloff function and then
 * through voices of a running engine. Gain is the source volume times the master volume times a
 * distance factor that SpatialBlend fades in. Pan comes from the listener's right vector for a 3D
 * source and from PanStereo for a 2D one. Tests that use the engine set up the source, run frames,
 * and read the resulting voice.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.Audio;

public sealed class AudioMixTests
{
    /// <summary>
    /// Between min and max the result is 1 - (distance - min) / (max - min): at 5.5 with 1 and 10
    /// that is 1 - 4.5 / 9 = 0.5. The last two rows have min equal to max, where the range is zero
    /// wide and the result must be a clean step from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f, 1f)]
    [InlineData(1f, 1f, 10f, 1f)]
    [InlineData(5.5f, 1f, 10f, 0.5f)]
    [InlineData(7.75f, 1f, 10f, 0.25f)]
    [InlineData(10f, 1f, 10f, 0f)]
    [InlineData(40f, 1f, 10f, 0f)]
    [InlineData(4f, 5f, 5f, 1f)]
    [InlineData(6f, 5f, 5f, 0f)]
    public void Rolloff_is_full_inside_min_linear_between_and_silent_from_max(float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, AudioSystem.Rolloff(distance, min, max), 4);
    }

    [Theory]
    // blend, distance, volume, master, expected gain
    [InlineData(1f, 0.5f, 1f, 1f, 1f)]
    [InlineData(1f, 11f, 1f, 1f, 0.5f)]
    [InlineData(1f, 30f, 1f, 1f, 0f)]
    [InlineData(0f, 30f, 0.8f, 1f, 0.8f)]
    [InlineData(0.5f, 30f, 1f, 1f, 0.5f)]
    [InlineData(1f, 11f, 0.5f, 0.5f, 0.125f)]
    public void Gain_combines_volume_distance_blend_and_master(float blend, float distance, float volume, float master, float expected)
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f), new Vector3(0, 0, distance));
        s.SpatialBlend = blend;
        s.MinDistance = 1f;
        // With min 1 and max 21, distance 11 gives a rolloff of 0.5, and volume 0.5 and master 0.5
        // bring it to 0.125. At distance 30 the rolloff is 0, so a blend of 0.5 keeps just the 2D
        // half.
        s.MaxDistance = 21f;
        s.Volume = volume;
        s.Loop = true;
        f.Audio.Volume = master;
        s.Play();
        f.Step();

        var v = f.MainVoice(s);
        Assert.Equal(expected, v.Gain, 4);
        Assert.Equal(expected, f.BackendVoice(v).Gain, 4);
    }

    [Fact]
    public void Gain_follows_the_source_as_it_moves()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f), new Vector3(0, 0, 1));
        s.SpatialBlend = 1f;
        // MinDistance keeps its default, and the 0.5 expected at z = 6 holds only if that is 1: 1
        // - 5 / 10.
        s.MaxDistance = 11f;
        s.Play();
        f.Step();
        Assert.Equal(1f, f.MainVoice(s).Gain, 4);

        s.Transform.Position = new Vector3(0, 0, 6);
        f.Step();
        Assert.Equal(0.5f, f.MainVoice(s).Gain, 4);
    }

    [Theory]
    // listener yaw, source position, expected pan
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(0f, -5f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(90f, 0f, -5f, 1f)]
    [InlineData(90f, 5f, 0f, 0f)]
    public void Pan_comes_from_the_listener_right_vector(float listenerYaw, float x, float z, float expected)
    {
        var f = new AudioFixture();
        // A yaw of 90 turns forward from +Z to +X and right from +X to -Z. A source at z = -5 is
        // then fully right, and one at x = 5 is straight ahead.
        f.Listener.Transform.Rotation = VectorMath.Euler(0, listenerYaw, 0);
        var s = f.Source(AudioFixture.Clip(5f), new Vector3(x, 0, z));
        s.SpatialBlend = 1f;
        s.Play();
        f.Step();
        Assert.Equal(expected, f.MainVoice(s).Pan, 3);
    }

    [Fact]
    public void A_2D_source_uses_its_stereo_pan_and_ignores_its_position()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f), new Vector3(-50, 0, 0));
        // SpatialBlend stays at its default, which must be fully 2D for this to hold: no distance
        // loss at 50 units and no pull to the left.
        s.PanStereo = 0.25f;
        s.Play();
        f.Step();
        Assert.Equal(0.25f, f.MainVoice(s).Pan, 4);
        Assert.Equal(1f, f.MainVoice(s).Gain, 4);
    }

    [Fact]
    public void Mute_silences_main_clip_and_one_shots_while_they_keep_playing()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f));
        s.Play();
        s.PlayOneShot(AudioFixture.Clip(5f, "shot"));
        s.Mute = true;
        f.Advance(1f);

        Assert.Equal(2, f.Audio.Voices.Count);
        Assert.All(f.Audio.Voices, v => Assert.Equal(0f, v.Gain));
        Assert.True(s.IsPlaying);
        // Muting takes the gain to zero but not the clock, so the sound is a second further on
        // when it is unmuted.
        Assert.InRange(s.Time, 0.95f, 1.0f);

        s.Mute = false;
        f.Step();
        Assert.All(f.Audio.Voices, v => Assert.Equal(1f, v.Gain, 4));
    }

    [Fact]
    public void One_shot_volume_scale_multiplies_the_source_volume()
    {
        var f = new AudioFixture();
        // The source has no clip of its own, so the one-shot is the only voice and Single can find
        // it. Its gain is 0.5 * 0.5.
        var s = f.Source(null);
        s.Volume = 0.5f;
        s.PlayOneShot(AudioFixture.Clip(1f), 0.5f);
        f.Step();
        Assert.Equal(0.25f, f.Audio.Voices.Single().Gain, 4);
    }
}
