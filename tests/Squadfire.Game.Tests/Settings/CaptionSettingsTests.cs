/*
 * Tests the captions for voice lines and sound cues: their side marks, their settings and their
 * text size. Friend builds a yard with one friendly NPC that has finished its spawn, and Play
 * sounds a clip at a point. A changed setting is followed by Commit before the next sound, and the
 * captions are then read from NpcCaptions.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Npc;

namespace Squadfire.Game.Tests.Settings;

/// <summary>Voice-line and sound-cue captions follow their settings and say which side the sound came from.</summary>
public class CaptionSettingsTests
{
    // The player stands at (0, 0, -10) looking along +Z: +X is to the right.
    private static (NpcWorld World, AI Friend) Friend(Vector3 at)
    {
        AI friend = null!;
        var w = new NpcWorld(x => friend = x.Npc(at, 180f, new NpcSetup(NpcRole.Follower)));
        w.UntilSpawned(friend);
        return (w, friend);
    }

    [Theory]
    [InlineData(0f, 5f, "")]
    [InlineData(-5f, 0f, "[left] ")]
    [InlineData(5f, 0f, "[right] ")]
    [InlineData(0f, -5f, "[behind] ")]
    public void A_voice_line_says_who_speaks_and_from_which_side(float x, float z, string side)
    {
        // The offsets are relative to the player at z -10, so x -5 is to the left and z -5 is
        // behind. A speaker straight ahead gets no mark.
        var (w, friend) = Friend(new Vector3(x, 0f, -10f + z));
        friend.Speak(friend.followFx1, 1f);
        var captions = NpcCaptions.Of(w.Engine);
        Assert.Equal(side + "Corporal Reyes: " + NpcVoices.Follow[0], captions.Visible.Single());
        // The side appears only in the visible text; the shown list keeps the line without it.
        Assert.Equal("Corporal Reyes: " + NpcVoices.Follow[0], captions.shown.Single());
    }

    [Fact]
    public void With_voice_captions_off_nothing_is_captioned_and_the_text_follows_the_hud_size()
    {
        var (w, friend) = Friend(new Vector3(0f, 0f, -5f));
        var settings = PlayerSettings.Of(w.Engine);
        settings.Current.Accessibility.VoiceCaptions = false;
        settings.Commit();
        friend.Speak(friend.followFx1, 1f);
        Assert.Empty(NpcCaptions.Of(w.Engine).shown);

        settings.Current.Accessibility.VoiceCaptions = true;
        settings.Current.Accessibility.HudTextSize = 1.5f;
        settings.Commit();
        // The line has to be spoken again, since the one from before the change was never
        // recorded.
        friend.Speak(friend.followFx1, 1f);
        var captions = NpcCaptions.Of(w.Engine);
        Assert.Single(captions.shown);
        Assert.Equal(captions.fontSize * 1.5f, captions.lines[^1].FontSize, 2);
    }

    private static void Play(NpcWorld w, string clip, Vector3 at) =>
        AudioSource.PlayClipAtPoint(w.Engine, SoundSynth.Library.Get(clip), at);

    [Fact]
    public void Sound_cues_are_captioned_with_their_side_only_while_the_setting_is_on()
    {
        var (w, _) = Friend(new Vector3(0f, 0f, 10f));
        var captions = NpcCaptions.Of(w.Engine);
        // Cue positions are offsets from the player's head height, so -20 on X is left and -30 on
        // Z is behind.
        var player = new Vector3(0f, 1.6f, -10f);
        Play(w, "explosion", player + new Vector3(-20f, 0f, 0f));
        Assert.Empty(captions.shown);

        var settings = PlayerSettings.Of(w.Engine);
        settings.Current.Accessibility.SoundCaptions = true;
        settings.Commit();
        Play(w, "explosion", player + new Vector3(-20f, 0f, 0f));
        Play(w, SoundSynth.GunshotName(GunSound.Rifle), player + new Vector3(0f, 0f, -30f));
        // The same shot sounded twice at once gives one caption, and the footstep and the click
        // give none, so five sounds leave two entries.
        Play(w, SoundSynth.GunshotName(GunSound.Rifle), player + new Vector3(0f, 0f, -30f));
        Play(w, "footstep", player + new Vector3(0.3f, -1.6f, 0f));
        Play(w, "click", player + new Vector3(10f, 0f, 0f));
        Assert.Equal(["[Explosion, left]", "[Gunfire, behind]"], captions.shown);

        // After the repeat time has passed, the same gunshot is captioned again and becomes the
        // third entry.
        w.Advance(SoundCaptions.RepeatSeconds + 0.1f);
        Play(w, SoundSynth.GunshotName(GunSound.Rifle), player + new Vector3(0f, 0f, -30f));
        Assert.Equal(3, captions.shown.Count);
    }
}
