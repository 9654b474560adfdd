using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>Where things sit on the menu's dialogs, in the reference layout.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MenuLayoutTests
{
    private static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.Rect;

    [Fact]
    public void The_coin_shop_offers_sit_centred_in_the_shop_box()
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled, online: true);
        w.Click("ShopButton");
        w.Advance(0.5f);
        var box = RectOf(w.Object("ShopPanel").Transform.Find("Box")!.GameObject);
        var grid = w.Object("VideoOffers").Transform;
        var cards = Enumerable.Range(0, grid.ChildCount).Select(i => RectOf(grid.GetChild(i).GameObject)).ToList();
        Assert.Equal(6, cards.Count);
        float left = cards.Min(r => r.X) - box.X, right = box.XMax - cards.Max(r => r.XMax);
        Assert.True(left > 0 && right > 0, $"the offers leave the box: {left} / {right}");
        Assert.InRange(left - right, -2f, 2f);
        Assert.True(cards.Max(r => r.YMax) < box.YMax, "the offers run past the bottom of the box");
    }
}
