/*
 * Checks that the voice lines are usable sound and that speaking one shows its caption. Lines
 * lists the texts with the voice that says them, and the theory builds each clip and measures its
 * samples. The last test lets a friendly NPC speak in an NpcWorld and follows the caption until it
 * disappears.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;

namespace Squadfire.Game.Tests.Npc;

/// <summary>The synthesised voice lines and their captions.</summary>
public class NpcVoiceTests
{
    public static TheoryData<NpcVoice, string> Lines()
    {
        var data = new TheoryData<NpcVoice, string>();
        foreach (var l in NpcVoices.Follow.Concat(NpcVoices.Stay).Concat(NpcVoices.Jokes)) data.Add(NpcVoice.Friendly, l);
        foreach (var l in NpcVoices.GuardTaunts.Concat(NpcVoices.GuardAlerts)) data.Add(NpcVoice.Guard, l);
        foreach (var l in NpcVoices.HunterTaunts.Concat(NpcVoices.HunterAlerts)) data.Add(NpcVoice.Hunter, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_line_is_an_audible_clip_of_speaking_length_that_knows_its_words(NpcVoice voice, string text)
    {
        var clip = NpcVoices.Line(voice, text);
        // Asking twice must give the very same clip object, so a line is made once and then
        // reused.
        Assert.Same(clip, NpcVoices.Line(voice, text));
        Assert.Equal(text, NpcVoices.CaptionOf(clip));
        Assert.InRange(clip.Length, 0.3f, 4f);
        float peak = 0f, energy = 0f;
        foreach (var s in clip.Data)
        {
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.5f, 1f);
        // This is the mean of the squared samples, so a clip with one loud peak and near silence
        // elsewhere still fails.
        Assert.True(energy / clip.Data.Length > 0.002f);
    }

    [Fact]
    public void A_clip_that_is_no_voice_line_has_no_caption() =>
        Assert.Null(NpcVoices.CaptionOf(SoundSynth.Library.Get("footstep")));

    [Theory]
    [InlineData(6f, true)]
    [InlineData(14f, false)]
    public void A_line_is_captioned_only_within_earshot_of_the_listener(float distance, bool captioned)
    {
        AI friend = null!;
        // The player stands at z -10 by default, so a distance of 6 puts the speaker at z -4 and
        // one of 14 at z 4.
        var w = new NpcWorld(x => friend = x.Npc(new Vector3(0, 0, -10 + distance), 180f, new NpcSetup(NpcRole.Follower)));
        w.UntilSpawned(friend);
        friend.Speak(friend.followFx1, 1f);
        var captions = NpcCaptions.Of(w.Engine);
        Assert.Equal(captioned ? 1 : 0, captions.shown.Count);
        if (!captioned) return;
        Assert.Equal("Corporal Reyes: " + NpcVoices.Follow[0], captions.Visible.Single());
        Assert.Equal("Corporal Reyes: " + NpcVoices.Follow[0], captions.lines[^1].Value);
        // Once its time is over the caption must leave the visible list, and the text lines must
        // be blanked as well.
        w.Advance(captions.showSeconds + 0.1f);
        Assert.Empty(captions.Visible);
        Assert.All(captions.lines, t => Assert.Equal("", t.Value));
    }
}
