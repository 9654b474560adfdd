using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void Settings_made_in_a_builder_belong_to_that_scene_and_do_not_leak_into_the_next()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger() { Echo = false } });
        engine.Catalogue.Register("Foggy", _ =>
        {
            var s = RenderSettings.Of(engine);
            s.Fog = true;
            s.AmbientLight = Color.Red;
        });
        engine.Catalogue.Register("Clear", _ => new GameObject(engine, "Empty"));
        engine.Scenes.LoadSceneNow("Foggy");
        engine.Frame(1f / 60);
        var sys = engine.RequireSystem<RenderSystem>();
        Assert.True(sys.ActiveSettings.Fog);
        Assert.Equal(Color.Red, sys.ActiveSettings.AmbientLight);

        engine.Scenes.LoadSceneNow("Clear");
        engine.Frame(1f / 60);
        Assert.False(sys.ActiveSettings.Fog);
        Assert.NotEqual(Color.Red, sys.ActiveSettings.AmbientLight);
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f, 0f)]
    [InlineData(FogMode.Linear, 30f, 0f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 0f, 1f)]
    [InlineData(FogMode.Exponential, 50f, 0.02f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.02f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0.02f, 0f)]
    public void Fog_factor_by_mode(FogMode mode, float distance, float density, float expected)
    {
        var s = new RenderSettings { Fog = true, FogMode = mode, FogDensity = density, FogStart = 10, FogEnd = 50 };
        Assert.Equal(expected, s.FogFactor(distance), 3);
        s.Fog = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void A_sky_copies_every_value_of_another()
    {
        var night = new SkyMaterial { TopColor = Color.Black, HorizonColor = Color.Blue, BottomColor = Color.Gray, SunDirection = Vector3.UnitX, SunColor = Color.Red, SunSize = 0 };
        var sky = new SkyMaterial();
        sky.CopyFrom(night);
        Assert.Equal((night.TopColor, night.HorizonColor, night.BottomColor, night.SunDirection, night.SunColor, night.SunSize),
            (sky.TopColor, sky.HorizonColor, sky.BottomColor, sky.SunDirection, sky.SunColor, sky.SunSize));
        Assert.Equal(Color.Black, sky.Evaluate(Vector3.UnitY));
        Assert.Equal(Color.Blue, sky.Evaluate(Vector3.UnitZ));
    }

    [Fact]
    public void Replacing_the_light_map_set_changes_the_tint_the_renderer_uses()
    {
        var set = new LightmapSet();
        Assert.Equal(Color.White, set.Tint);
        int v = set.Version;
        var half = Texture2D.FromRgba(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 0, 255 });
        set.Entries = new[] { new LightmapData { LightmapColor = half, LightmapDir = Texture2D.Solid(Color.Gray) } };
        Assert.True(set.Version > v);
        Assert.Equal(0.5f, set.Tint.R, 3);
        Assert.Equal(0f, set.Tint.G, 3);
        set.Entries = null!;
        Assert.Empty(set.Entries);
        Assert.Equal(Color.White, set.Tint);
    }
}
