using Squadfire.Engine;

namespace Squadfire.Game.Tests.Menu;

/// <summary>Store presets for menu tests that look at one feature with the others out of the way.</summary>
internal static class MenuFixture
{
    /// <summary>
    /// A player past the first start: the install values written, the menu tutorial done, the daily reward track
    /// complete (so its panel does not open by itself) and the energy clock started.
    /// </summary>
    public static void Settled(IKeyValueStore s)
    {
        Keys.ApplyFirstInstall(s);
        foreach (var flag in new[] { "TutorialForMainMenu", "PlayBtn", "Mode", "Level", "FirstDay", "FirstEnergy" }) s.SetInt(flag, 1);
        s.SetInt("Day", 7);
    }
}
