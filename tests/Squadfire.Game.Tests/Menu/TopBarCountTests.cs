/*
 * Checks how the menu's top bar shortens counts to fit their boxes, first through TopBarCount.Fit
 * alone and then in a built menu. The text goes from grouped digits to plain digits to a K, M or B
 * form as the width shrinks. The menu tests write counts to the store, let time pass and read the
 * text components back.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

[Collection(GameWorldCollection.Name)]
public sealed class TopBarCountTests
{
    /// <summary>
    /// At width 170, 5000 keeps its comma; at 100 it drops the comma, and 12345 becomes 12K. Tenths
    /// are cut, not rounded: 12,560,000 gives 12.5M and 999,999,999 gives 999.9M.
    /// </summary>
    [Theory]
    [InlineData(0L, 170f, "0")]
    [InlineData(5000L, 170f, "5,000")]
    [InlineData(999_999L, 170f, "999,999")]
    [InlineData(1_000_000L, 170f, "1M")]
    [InlineData(12_560_000L, 170f, "12.5M")]
    [InlineData(999_999_999L, 170f, "999.9M")]
    [InlineData(2_147_483_647L, 170f, "2.1B")]
    [InlineData(-2_147_483_648L, 170f, "-2.1B")]
    [InlineData(-45L, 170f, "-45")]
    [InlineData(5000L, 100f, "5000")]
    [InlineData(12_345L, 100f, "12K")]
    [InlineData(2_147_483_647L, 80f, "2B")]
    [InlineData(-2_147_483_648L, 80f, "-2B")]
    [InlineData(999L, 80f, "999")]
    public void A_count_takes_the_longest_form_its_box_holds(long value, float width, string shown)
    {
        string text = TopBarCount.Fit(value, width, 40f);
        Assert.Equal(shown, text);
        Assert.True(TopBarCount.Width(text, 40f) <= width, $"\"{text}\" is wider than {width}");
    }

    /// <summary>
    /// Listed from left to right, because the overlap check compares neighbours in this order.
    /// </summary>
    private static readonly string[] Boxes = ["Coins", "Diamonds", "HealthKits", "Grenades", "EnergyBar", "Experience"];

    public static TheoryData<long> Extremes => new() { int.MaxValue, int.MinValue, 999_999, -1 };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Every_top_bar_count_stays_inside_its_own_box_whatever_the_save_holds(long value)
    {
        // The cast loses nothing, as the values in Extremes all fit an int.
        int v = (int)value;
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            foreach (var key in new[] { Keys.ScoreCoins, Keys.Diamond, Keys.HealthBox, Keys.TotalGrenades, Keys.UnlockedLevelMap1, Keys.UnlockedLevelMap2 }) s.SetInt(key, v);
        });
        w.Advance(0.2f);
        var bar = w.Object("TopBar").Transform;
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in Boxes)
        {
            var box = bar.Find(name)!;
            rects.Add((name, box.GameObject.GetComponent<RectTransform>()!.Rect));
            if (name == "EnergyBar") continue;
            var text = box.Find("Value")!.GameObject.GetComponent<Text>()!;
            // None of the seeded values is 0, so a "0" here would mean the count was lost, and it
            // would pass the width check too easily.
            Assert.NotEqual("0", text.Value);
            float room = text.RectTransform.Rect.Width;
            Assert.True(TopBarCount.Width(text.Value, text.FontSize) <= room, $"{name} shows \"{text.Value}\", wider than its {room} px");
        }
        rects.Add(("ShopButton", bar.Find("ShopButton")!.GameObject.GetComponent<RectTransform>()!.Rect));
        // The comparison is strict, so boxes that merely touch fail as well.
        for (int i = 1; i < rects.Count; i++)
            Assert.True(rects[i - 1].Rect.XMax < rects[i].Rect.X, $"{rects[i - 1].Name} runs into {rects[i].Name}");
        // Only the display is short: the store keeps the count.
        Assert.Equal(v, w.Store.GetInt(Keys.ScoreCoins));
    }

    [Fact]
    public void The_coin_count_follows_the_store()
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled);
        var coins = w.Object("TopBar").Transform.Find("Coins")!.Find("Value")!.GameObject.GetComponent<Text>()!;
        // The store is written directly and nothing tells the bar, so it has to pick up the change
        // by itself while time runs.
        w.Store.SetInt(Keys.ScoreCoins, 1234);
        w.Advance(0.1f);
        Assert.Equal("1,234", coins.Value);
        w.Store.SetInt(Keys.ScoreCoins, 25_000_000);
        w.Advance(0.1f);
        // A zero tenth is dropped: 25M, not 25.0M.
        Assert.Equal("25M", coins.Value);
    }
}
