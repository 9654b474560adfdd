/*
 * Checks which listener the mix is heard through, and how the master pause and master volume act
 * on playing voices. Each test builds its own AudioFixture, with a listener at the origin facing
 * +Z, so a source at +X is fully to the right. The tests change a setting, run at least one frame,
 * and then read the voice and, for some, its silent backend twin.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.Audio;

public sealed class AudioListenerTests
{
    [Fact]
    public void Without_a_listener_everything_is_silent_but_time_still_runs()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.Play();
        f.Listener.Enabled = false;
        f.Advance(0.5f);
        Assert.Null(f.Audio.Listener);
        Assert.Equal(0f, f.MainVoice(s).Gain);
        Assert.Equal(0f, f.BackendVoice(f.MainVoice(s)).Gain);
        // The clip's clock runs although nobody hears it: 30 frames of 1/60 s bring it near 0.5 s,
        // and the lower bound leaves three frames of slack.
        Assert.InRange(s.Time, 0.45f, 0.5f);

        f.Listener.Enabled = true;
        f.Step();
        Assert.Equal(1f, f.MainVoice(s).Gain, 4);

        f.Engine.Destroy(f.Listener.GameObject);
        // About 0.52 s have played by now, so another 0.6 s takes the 1 s clip past its end even
        // with no listener left.
        f.Advance(0.6f);
        Assert.Null(f.Audio.Listener);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_newest_enabled_listener_is_heard_with_a_warning_and_the_older_one_takes_over_again()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(5f), new Vector3(10, 0, 0));
        s.SpatialBlend = 1f;
        s.Play();
        var second = new GameObject(f.Engine, "Weapon Camera");
        second.Transform.Position = new Vector3(20, 0, 0);
        var newer = second.AddComponent<AudioListener>();
        f.Step();

        Assert.Same(newer, f.Audio.Listener);
        // The newer listener stands at x = 20, so the source at x = 10 is on its left. From the
        // origin the same source is on the right, which tells the two listeners apart.
        Assert.Equal(-1f, f.MainVoice(s).Pan, 3);
        Assert.Contains(f.Warnings, w => w.Contains("2 audio listeners") && w.Contains("Weapon Camera"));

        second.SetActive(false);
        f.Step();
        Assert.Same(f.Listener, f.Audio.Listener);
        Assert.Equal(1f, f.MainVoice(s).Pan, 3);
    }

    [Fact]
    public void Master_pause_holds_every_voice_except_those_that_ignore_it()
    {
        var f = new AudioFixture();
        var game = f.Source(AudioFixture.Clip(1f), name: "Gun");
        var menu = f.Source(AudioFixture.Clip(1f), name: "Menu");
        menu.IgnoreListenerPause = true;
        game.Play();
        menu.Play();
        f.Advance(0.25f);

        f.Audio.Pause = true;
        f.Step();
        // Read after a frame with the pause set, so the exact comparison below starts from a
        // position that is already held.
        float held = game.Time;
        f.Advance(0.5f);
        Assert.Equal(held, game.Time);
        // A master pause leaves IsPlaying true, unlike the source's own Pause.
        Assert.True(game.IsPlaying);
        Assert.True(f.BackendVoice(f.MainVoice(game)).Paused);
        Assert.False(f.BackendVoice(f.MainVoice(menu)).Paused);
        Assert.InRange(menu.Time, 0.7f, 0.8f);

        f.Audio.Pause = false;
        f.Step();
        Assert.False(f.BackendVoice(f.MainVoice(game)).Paused);
        Assert.True(game.Time > held);
    }

    [Fact]
    public void A_source_paused_by_itself_stays_paused_when_the_master_pause_clears()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.Play();
        f.Advance(0.2f);
        s.Pause();
        f.Audio.Pause = true;
        f.Step();
        f.Audio.Pause = false;
        // The two pauses are separate states: clearing the master one must leave the source's own
        // in force until UnPause.
        f.Advance(0.5f);

        Assert.False(s.IsPlaying);
        Assert.True(f.BackendVoice(f.MainVoice(s)).Paused);
        float held = s.Time;
        s.UnPause();
        f.Step();
        Assert.True(s.Time > held);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Master_volume_scales_every_voice_and_stays_within_range(float set, float expected)
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.Play();
        // Played where the listener stands, so distance takes nothing off and both voices should
        // have exactly the master volume as gain. Out of range settings are clamped: -3 gives 0
        // and 7 gives 1.
        AudioSource.PlayClipAtPoint(f.Engine, AudioFixture.Clip(1f), Vector3.Zero);
        f.Audio.Volume = set;
        f.Step();
        Assert.Equal(expected, f.Audio.Volume);
        Assert.All(f.Audio.Voices, v => Assert.Equal(expected, v.Gain, 4));
    }
}
