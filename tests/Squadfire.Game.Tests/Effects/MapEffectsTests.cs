/*
 * Checks that the built maps and the sample scene really use the scene effects, and use them with
 * the right settings. Most tests start a MissionWorld for one map, find the effect objects by type
 * or path, and compare their state before and after some frames. The sample scene is loaded into a
 * plain engine instead. The class joins the game world collection because these worlds share
 * static state and must not run beside each other.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Mission;

namespace Squadfire.Game.Tests.Effects;

/// <summary>The effects where the maps and the sample scene use them.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MapEffectsTests
{
    [Fact]
    public void A_third_of_the_basement_tubes_flicker_and_every_fitting_follows_its_light()
    {
        using var m = new MissionWorld(2, 0);
        var lamps = m.Engine.FindObjectsOfType<Light>().Where(l => l.Name == "Lamp").ToList();
        // The expected number of lamps comes from the room plan itself, one for each L in its
        // rows, so the test follows when the plan changes.
        Assert.Equal(MapBasement.Rooms.Rows.Sum(r => r.Count(c => c == 'L')), lamps.Count);
        Assert.All(lamps, l => Assert.NotNull(l.GetComponent<LightFitting>()));
        var flickering = lamps.Where(l => l.GetComponent<LightAnimation>() is { m_LoopAnimation: true }).ToList();
        // The whole-number division fits one tube in three counted from the second: 4 lamps give
        // 1, 5 give 2.
        Assert.Equal((lamps.Count + 1) / 3, flickering.Count);
        var steady = lamps.Except(flickering).ToDictionary(l => l, l => l.Intensity);

        // Both minima run over all flickering tubes for five seconds, so one tube going dark is
        // enough. The steady ones are compared exactly and may not drift at all.
        float lowest = float.MaxValue, dimmest = float.MaxValue;
        for (int f = 0; f < 60 * 5; f++)
        {
            m.Frame();
            foreach (var l in flickering)
            {
                lowest = MathF.Min(lowest, l.Intensity);
                dimmest = MathF.Min(dimmest, l.GetComponent<MeshRenderer>()!.Material!.Color.R);
            }
        }
        Assert.True(lowest < 0.2f, $"no tube went dark: lowest {lowest}");
        Assert.True(dimmest < 0.3f, $"no fitting dimmed: {dimmest}");
        Assert.All(steady, s => Assert.Equal(s.Value, s.Key.Intensity));
    }

    [Fact]
    public void The_dockyard_sea_scrolls_on_a_material_of_its_own()
    {
        using var m = new MissionWorld(4, 1);
        var sea = m.Engine.Find("DockyardM1/Water/Sea")!;
        var scroll = sea.GetComponent<UvScroll>()!;
        m.Frame();
        var before = scroll.rend!.Material!.MainTextureOffset;

        m.Advance(2f);

        var after = scroll.rend.Material!.MainTextureOffset;
        Assert.NotEqual(before, after);
        // The sea must scroll on its own copy. The dockyard water material handed out by Materials
        // stays at zero offset, so other surfaces using it do not move.
        Assert.Equal(System.Numerics.Vector2.Zero, Materials.Get(Surfaces.Water, MapLooks.Dockyard).MainTextureOffset);
    }

    [Fact]
    public void The_compound_doors_carry_led_signs_that_turn_their_three_frames()
    {
        using var m = new MissionWorld(3, 0);
        var signs = m.Engine.FindObjectsOfType<LEDScript>();
        Assert.Equal(3, signs.Length);
        m.Frame();
        var sign = signs[0];
        Assert.Equal(3, sign.LedImages.Length);
        Assert.Equal([true, false, false], sign.LedImages.Select(i => i!.ActiveSelf));

        // The extra 0.05 s carries the sign just past its first change and well short of the
        // second.
        m.Advance(sign.TimeToChangeLED + 0.05f);

        Assert.Equal([false, true, false], sign.LedImages.Select(i => i!.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_map_has_the_frame_time_readout_hidden_until_asked_for(int map)
    {
        // The readout takes its state from this static field, so it has to be cleared before the
        // world is built; a value left by another test would show it at once.
        FrameTimeToggle.Shown = false;
        using var m = new MissionWorld(map, 1);
        m.Frame();
        var readout = m.Engine.Find("FrameTime")!;
        Assert.False(readout.GetComponent<FPSDisplay>()!.Enabled);
        Assert.NotNull(readout.GetComponent<FrameTimeToggle>());
    }

    [Fact]
    public void The_sample_scene_shows_every_effect_and_its_sign_never_shows_the_fourth_frame()
    {
        var log = new Logger { Echo = false };
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = log });
        engine.Catalogue.Register(EffectsShowcaseScene.Name, EffectsShowcaseScene.Build);
        engine.Scenes.LoadSceneNow(EffectsShowcaseScene.Name);
        engine.Frame(1f / 60f);

        // Types are compared exactly, so a derived component would not count as the effect being
        // present.
        foreach (var type in new[] { typeof(LightAnimation), typeof(ChangeLightMaps), typeof(UvScroll), typeof(LEDScript), typeof(offobj), typeof(FPSDisplay), typeof(EffectGenerator_Aura1), typeof(uGUITools) })
            Assert.True(engine.EnumerateObjects().Any(g => g.GetComponents<Component>().Any(c => c.GetType() == type)), $"no {type.Name}");
        Assert.Equal(EffectsShowcaseScene.EffectNames, engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text));
        // Debug lines are allowed; a warning or error from building or running the scene fails the
        // test.
        Assert.DoesNotContain(log.Recent, l => l.Level != LogLevel.Debug);

        var sign = engine.FindObjectOfType<LEDScript>()!;
        Assert.Equal(4, sign.LedImages.Length);
        bool fourthSeen = false;
        // Nine seconds are watched frame by frame, since a fourth image lit only briefly would be
        // missed by a check at the end.
        for (int f = 0; f < 60 * 9; f++)
        {
            engine.Frame(1f / 60f);
            fourthSeen |= sign.LedImages[3]!.ActiveSelf;
        }
        Assert.False(fourthSeen);
        // The note has hidden itself by now, so the search must include inactive objects or Single
        // would find nothing and throw.
        Assert.False(engine.EnumerateObjects(includeInactive: true).Single(g => g.Name == "Welcome Note").ActiveSelf);

        var effects = engine.FindObjectOfType<EffectGenerator_Aura1>()!;
        effects.Show(0);
        engine.Frame(1f / 60f);
        Assert.Equal("Aura_Fire", Assert.Single(effects.Eff_Point!.Transform.GetChildren()).GameObject.Name);
    }
}
