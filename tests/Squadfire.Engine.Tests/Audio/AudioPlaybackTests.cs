/*
 * Checks the life of a voice: how it starts, loops, pauses, stops, ends by itself, and disappears
 * with its object or scene. A source has one main voice, which Play restarts, and any number of
 * one-shots beside it. Time passes in frames of 1/60 s, so the tests check positions against
 * ranges or pick moments clearly before and after an expected end. Many tests look at both the
 * audio system's voice list and the backend's, because a voice that ends must leave both.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.Audio;

public sealed class AudioPlaybackTests
{
    /// <summary>
    /// Playing time is length divided by pitch: the 1 s clip lasts 0.5 s at pitch 2 and 2 s at
    /// pitch 0.5. Each row looks shortly before and shortly after that moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1.1f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.9f, 2.1f)]
    public void A_clip_that_does_not_loop_ends_after_its_length_at_its_pitch(float pitch, float stillPlaying, float ended)
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.Pitch = pitch;
        s.Play();
        f.Advance(stillPlaying);
        Assert.True(s.IsPlaying);
        // The id is taken while the voice is alive, because MainVoice uses Single and would throw
        // once the voice has gone.
        var voiceId = f.MainVoice(s).Id;
        Assert.True(f.Backend.Voices.ContainsKey(voiceId));

        f.Advance(ended - stillPlaying);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Empty(f.Audio.Voices);
        Assert.False(f.Backend.Voices.ContainsKey(voiceId));
    }

    [Fact]
    public void Playback_runs_on_unscaled_time()
    {
        var f = new AudioFixture();
        // Game time stands still here, so the clip can reach its end only if the mixer counts
        // unscaled time.
        f.Engine.Time.TimeScale = 0f;
        var s = f.Source(AudioFixture.Clip(0.5f));
        s.Play();
        f.Advance(0.6f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(0.5f));
        s.Loop = true;
        s.Play();
        f.Advance(2.25f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.5f);
        Assert.True(f.BackendVoice(f.MainVoice(s)).Loop);
        // 2.25 s is four and a half passes, yet the backend saw one start: looping carries on in
        // the same voice and does not start a new one per pass.
        Assert.Equal(1, f.Backend.StartedCount);

        // Turning loop off lets the current pass finish.
        s.Loop = false;
        // Roughly half a pass is left, and 0.55 s would cover even a whole one, so the exact phase
        // does not matter.
        f.Advance(0.55f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_end_on_their_own()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(3f, "music"));
        s.Loop = true;
        s.Play();
        var shot = AudioFixture.Clip(0.5f, "shot");
        s.PlayOneShot(shot);
        f.Advance(0.25f);
        // The shots start about 0.25 s apart and last 0.5 s each. Near 0.57 s the first has ended
        // and the second still plays; near 0.82 s both are gone and just the looping music
        // remains.
        s.PlayOneShot(shot);
        f.Step();

        Assert.Equal(3, f.Audio.Voices.Count);
        Assert.Equal(3, f.Backend.Voices.Count);
        Assert.Equal(2, f.Audio.Voices.Count(v => v.IsOneShot));

        f.Advance(0.3f);
        Assert.Single(f.Audio.Voices, v => v.IsOneShot);
        f.Advance(0.25f);
        Assert.Equal(f.MainVoice(s), Assert.Single(f.Audio.Voices));
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.75f, 0.9f);
    }

    [Fact]
    public void Play_restarts_the_main_clip_but_leaves_one_shots_alone()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(2f));
        s.Play();
        s.PlayOneShot(AudioFixture.Clip(2f, "shot"));
        f.Advance(1f);
        // Held on to because Play puts a new main voice in its place. The old one must then be
        // finished and gone from the backend, while the one-shot keeps its own time.
        var first = f.MainVoice(s);

        s.Play();
        f.Step();
        Assert.True(first.IsFinished);
        Assert.False(f.Backend.Voices.ContainsKey(first.Id));
        Assert.InRange(s.Time, 0f, 0.05f);
        Assert.Single(f.Audio.Voices, v => v.IsOneShot && v.Time > 0.9f);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing()
    {
        var f = new AudioFixture();
        var s = f.Source(null);
        s.PlayOneShot(AudioFixture.Clip(0.3f));
        f.Advance(0.2f);
        // IsPlaying counts one-shots as well, so it is true for a source that has no clip of its
        // own.
        Assert.True(s.IsPlaying);
        f.Advance(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_goes_on_from_it()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.Play();
        s.PlayOneShot(AudioFixture.Clip(1f, "shot"));
        f.Advance(0.5f);
        s.Pause();
        f.Step();
        float held = s.Time;

        // Twice the clip's length, so a clock that still ran would have ended both voices by now.
        f.Advance(2f);
        Assert.False(s.IsPlaying);
        Assert.Equal(held, s.Time);
        Assert.Equal(2, f.Audio.Voices.Count);
        Assert.All(f.Backend.Voices.Values, v => Assert.True(v.Paused));

        s.UnPause();
        f.Step();
        Assert.True(s.IsPlaying);
        Assert.All(f.Backend.Voices.Values, v => Assert.False(v.Paused));
        // With about 0.5 s played before the pause, this stops just short of the 1 s end and the
        // next advance passes it. That shows playback went on from the held position and neither
        // restarted nor skipped ahead.
        f.Advance(0.4f);
        Assert.True(s.IsPlaying);
        f.Advance(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_main_clip_and_the_one_shots()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.Play();
        s.PlayOneShot(AudioFixture.Clip(1f, "shot"));
        f.Step();
        s.Stop();
        // The backend is read after a frame has run, by which time both lists must be empty.
        f.Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(f.Audio.Voices);
        Assert.Empty(f.Backend.Voices);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_source_and_reactivating_plays_on_awake_again()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f), playOnAwake: true);
        f.Step();
        Assert.True(s.IsPlaying);
        s.PlayOneShot(AudioFixture.Clip(5f, "shot"));
        f.Advance(1f);

        s.GameObject.SetActive(false);
        f.Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(f.Audio.Voices);
        Assert.Empty(f.Backend.Voices);

        // Play on awake acts on each activation, not just the first, and the main clip begins
        // again from zero.
        s.GameObject.SetActive(true);
        f.Step();
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.05f);
    }

    [Fact]
    public void Deactivating_a_parent_or_destroying_the_object_stops_the_source()
    {
        var f = new AudioFixture();
        var parent = new GameObject(f.Engine, "Parent");
        var s = f.Source(AudioFixture.Clip(5f));
        // The source's own object stays active; it is the ancestor that is switched off, and that
        // must silence it too.
        s.Transform.SetParent(parent.Transform);
        s.Play();
        f.Step();
        parent.SetActive(false);
        f.Step();
        Assert.Empty(f.Audio.Voices);

        parent.SetActive(true);
        // Started by hand, because this source was made without play on awake and reactivating the
        // parent does not bring it back.
        s.Play();
        f.Step();
        Assert.True(s.IsPlaying);
        f.Engine.Destroy(parent);
        f.Step();
        Assert.Empty(f.Audio.Voices);
        Assert.Empty(f.Backend.Voices);
    }

    [Fact]
    public void Play_without_a_clip_or_on_an_inactive_object_warns_and_plays_nothing()
    {
        var f = new AudioFixture();
        var s = f.Source(null);
        s.Play();
        s.PlayOneShot(null);
        // Given a clip so that the refusal below can be blamed only on the disabled source, not on
        // a missing clip.
        s.Clip = AudioFixture.Clip(1f);
        s.Enabled = false;
        s.Play();
        Assert.Null(AudioSource.PlayClipAtPoint(f.Engine, null, Vector3.Zero));
        f.Step();

        Assert.Empty(f.Audio.Voices);
        // One warning for each of the four refused calls: Play and PlayOneShot without a clip,
        // Play while disabled, and PlayClipAtPoint without a clip, which also returns null.
        Assert.Equal(4, f.Warnings.Count());
        Assert.Contains(f.Warnings, w => w.Contains("no clip") && w.Contains("Speaker"));
        Assert.Contains(f.Warnings, w => w.Contains("disabled"));
    }

    [Fact]
    public void A_clip_played_at_a_point_is_3D_ends_by_itself_and_goes_with_the_scene()
    {
        var f = new AudioFixture();
        var near = AudioSource.PlayClipAtPoint(f.Engine, AudioFixture.Clip(0.5f), new Vector3(0, 0, 0.5f), 0.8f)!;
        // At 250.5 units a gain of 0.5 is what a linear rolloff from 1 to 500 gives: 1 - 249.5 /
        // 499. The near clip is within the full-volume distance and keeps its 0.8.
        var far = AudioSource.PlayClipAtPoint(f.Engine, AudioFixture.Clip(5f), new Vector3(-250.5f, 0, 0))!;
        f.Step();
        Assert.Equal(0.8f, near.Gain, 4);
        Assert.Equal(0.5f, far.Gain, 3);
        Assert.Equal(-1f, far.Pan, 3);

        f.Advance(0.6f);
        Assert.True(near.IsFinished);
        Assert.False(far.IsFinished);

        // The far clip still has over 4 s to run, so only the scene change can finish it.
        f.Engine.Scenes.LoadSceneNow("other");
        f.Step();
        Assert.True(far.IsFinished);
        Assert.Empty(f.Backend.Voices);
    }

    [Fact]
    public void A_new_backend_takes_over_the_voices_that_play()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f));
        s.Loop = true;
        s.Play();
        f.Step();
        var next = new SilentAudioBackend();
        f.Audio.Backend = next;
        // The old backend has to let go of its voices at the moment of the swap, before another
        // frame. The new one is checked after a frame, and must have the voice under its id with
        // the loop setting intact.
        Assert.Empty(f.Backend.Voices);

        f.Step();
        Assert.True(next.Voices.ContainsKey(f.MainVoice(s).Id));
        Assert.True(next.Voices[f.MainVoice(s).Id].Loop);
    }
}
