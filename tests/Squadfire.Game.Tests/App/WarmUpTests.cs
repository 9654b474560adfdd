using Squadfire.Engine;
using Squadfire.Game.Tests.Menu;

namespace Squadfire.Game.Tests.App;

/// <summary>The start-up warm-up makes what the menu is built from, so the menu's build finds it ready.</summary>
public class WarmUpTests
{
    [Fact]
    public async Task The_warm_up_paints_every_library_texture_the_menu_backdrop_is_drawn_with()
    {
        await WarmUp.Scenes(Maps.MenuScene).WaitAsync(TimeSpan.FromSeconds(60));
        var warmed = WarmUp.MenuSurfaces.Select(s => Materials.Get(s.Surface, null, s.Variant).MainTexture).ToHashSet();

        using var w = MenuFixture.Menu(MenuFixture.Settled);
        var drawn = w.Engine.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Where(r => Materials.SurfaceOf(r.Material) != null)
            .Select(r => r.Material!.MainTexture)
            .ToHashSet();

        Assert.NotEmpty(drawn);
        // A surface the backdrop gains must join the warm-up's list, or the menu paints it on the main thread again.
        Assert.All(drawn, t => Assert.True(warmed.Contains(t), $"the menu draws '{t?.Name}', which the warm-up does not paint"));
    }

    [Theory]
    [InlineData(Maps.MenuScene)]
    [InlineData(Maps.ConsentScene)]
    [InlineData("FiringRange")]
    [InlineData(null)]
    public async Task The_warm_up_finishes_for_any_first_scene(string? firstScene)
    {
        await WarmUp.Scenes(firstScene).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(SoundSynth.Library.Get("click"));
    }
}
