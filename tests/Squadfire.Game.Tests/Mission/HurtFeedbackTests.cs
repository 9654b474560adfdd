/*
 * Tests how strongly the screen edges redden for a given share of health. The first two tests call
 * PlayerHealthDisplay.EdgeAlpha directly with made-up times, so they need no world and check the
 * curve and its pulse alone. The last one runs a real mission and reads the alpha of the "Hurt
 * Flash" image frame by frame. Because the glow pulses, all three sample a stretch of time rather
 * than one moment.
 */
using Squadfire.Engine;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The red screen edges of a hurt player.</summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public class HurtFeedbackTests
{
    // The strongest and the weakest the edges get over two seconds at a share of health.
    private static (float Most, float Least) OverTwoSeconds(float health)
    {
        // The minimum starts at the largest float so that the first sample replaces it.
        float most = 0f, least = float.MaxValue;
        for (float t = 0f; t < 2f; t += 1f / 120f)
        {
            float a = PlayerHealthDisplay.EdgeAlpha(health, t);
            most = MathF.Max(most, a);
            least = MathF.Min(least, a);
        }
        return (most, least);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0f)]
    [InlineData(0.45f, 0.01f, 0.15f)]
    [InlineData(0.3f, 0.15f, 0.35f)]
    [InlineData(0.1f, 0.4f, 0.6f)]
    [InlineData(0f, 0.4f, 0.6f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_edges_glow_red_only_below_half_health_and_deeper_the_lower_it_is(float health, float least, float most)
    {
        // Only the peak is compared, since a single moment could fall in a trough of the pulse.
        // MathF.Max passes NaN on, so a NaN alpha would fail the range too.
        var (top, _) = OverTwoSeconds(health);
        Assert.InRange(top, least, most);
    }

    [Fact]
    public void Low_health_beats_like_a_pulse_that_quickens()
    {
        var (top, bottom) = OverTwoSeconds(0.2f);
        Assert.True(top - bottom > 0.1f, $"the edges only moved from {bottom:0.00} to {top:0.00}");
        static int Beats(float health)
        {
            int beats = 0;
            float before = PlayerHealthDisplay.EdgeAlpha(health, 0f);
            bool rising = false;
            for (float t = 1f / 240f; t < 5f; t += 1f / 240f)
            {
                float a = PlayerHealthDisplay.EdgeAlpha(health, t);
                // A beat counts once, when a rise begins; the flag clears only on a fall of more
                // than 0.001 between samples. Going 0.300, 0.302, 0.304 is therefore one beat.
                if (a > before + 1e-3f && !rising) { beats++; rising = true; }
                else if (a < before - 1e-3f) rising = false;
                before = a;
            }
            return beats;
        }
        Assert.True(Beats(0.1f) > Beats(0.4f), $"{Beats(0.1f)} beats at 10% against {Beats(0.4f)} at 40%");
    }

    [Fact]
    public void In_a_mission_the_edges_redden_as_the_player_is_worn_down_and_clear_when_healed()
    {
        using var m = MissionWorld.Still(1, 1);
        var flash = m.World.Object("Hurt Flash").GetComponent<Image>()!;
        float Most()
        {
            float most = 0f;
            for (int i = 0; i < 90; i++)
            {
                m.Frame();
                most = MathF.Max(most, flash.Color.A);
            }
            return most;
        }
        Assert.Equal(0f, Most());
        m.Vitals.ApplyDamage(m.Vitals.hitPoints * 0.8f);
        // Half a second passes before sampling, so the peak leaves out the frames right after the
        // change.
        m.Advance(0.5f);
        Assert.InRange(Most(), 0.2f, 0.6f);
        m.Vitals.hitPoints = m.Vitals.maxHitPoints;
        m.Advance(0.5f);
        Assert.Equal(0f, Most());
    }
}
