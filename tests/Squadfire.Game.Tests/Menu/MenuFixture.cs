using System.Globalization;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>Menu worlds on a fixed clock, and store presets that put the features a test does not look at out of the way.</summary>
internal static class MenuFixture
{
    /// <summary>The local time every menu test starts at.</summary>
    public static readonly DateTime Clock = new(2026, 3, 14, 9, 0, 0);

    public static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The menu tutorial done, the daily reward track complete (its panel does not open by itself) and the energy
    /// clock started at <see cref="Clock"/> (no refill comes during a test). The install values are not written.
    /// </summary>
    public static void OthersAside(IKeyValueStore s)
    {
        foreach (var flag in new[] { "TutorialForMainMenu", "PlayBtn", "Mode", "Level", "FirstDay", "FirstEnergy" }) s.SetInt(flag, 1);
        s.SetInt("Day", 7);
        s.SetString("LastRewarded", Ticks(Clock));
        s.SetString("LastRewardedEnergy", Ticks(Clock));
    }

    /// <summary>A player past the first start: the install values written and <see cref="OthersAside"/>.</summary>
    public static void Settled(IKeyValueStore s)
    {
        Keys.ApplyFirstInstall(s);
        OthersAside(s);
    }

    /// <summary>A headless menu at <see cref="Clock"/>, after its first frame.</summary>
    public static GameWorld Menu(Action<IKeyValueStore>? preset = null, bool online = false)
    {
        var w = new GameWorld(online: online, preset: preset);
        w.Engine.Clock.Set(Clock);
        w.Load(Maps.MenuScene);
        return w;
    }
}
