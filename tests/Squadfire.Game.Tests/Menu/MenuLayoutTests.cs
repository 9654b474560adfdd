/*
 * Checks the menu's layout by arithmetic on rectangles, without drawing anything. Each test builds
 * its own world through MenuFixture.Menu, finds objects by name or path, turns them into
 * rectangles with RectOf or At, and compares edges, overlaps and gaps. Y grows downward, so YMax
 * is a bottom edge and a smaller Y is higher up. The object paths are part of what is tested:
 * renaming or moving an object in the menu breaks the lookup before any comparison runs.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>Where things sit on the menu's dialogs, in the reference layout.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MenuLayoutTests
{
    /// <summary>
    /// The object must carry a RectTransform; without one the test stops on a null reference
    /// instead of a readable assert message.
    /// </summary>
    private static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.Rect;

    [Fact]
    public void The_coin_shop_offers_sit_centred_in_the_shop_box()
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled, online: true);
        w.Click("ShopButton");
        w.Advance(0.5f);
        var box = RectOf(w.Object("ShopPanel").Transform.Find("Box")!.GameObject);
        var grid = w.Object("VideoOffers").Transform;
        // Takes all direct children of the grid as cards, so a heading or spacer added there would
        // change the count below.
        var cards = Enumerable.Range(0, grid.ChildCount).Select(i => RectOf(grid.GetChild(i).GameObject)).ToList();
        Assert.Equal(6, cards.Count);
        float left = cards.Min(r => r.X) - box.X, right = box.XMax - cards.Max(r => r.XMax);
        Assert.True(left > 0 && right > 0, $"the offers leave the box: {left} / {right}");
        // The difference of the margins is twice the offset from the centre: cards shifted 1 unit
        // right give left - right = 2, the most allowed.
        Assert.InRange(left - right, -2f, 2f);
        Assert.True(cards.Max(r => r.YMax) < box.YMax, "the offers run past the bottom of the box");
    }
    private static Rect At(Transform parent, string path) => RectOf(parent.Find(path)!.GameObject);

    [Fact]
    public void The_claim_and_claimed_ribbons_sit_under_a_days_words_and_the_week_banner_under_the_days()
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled);
        // The settled store keeps this panel from opening by itself, so its parts are measured
        // without showing it.
        var box = w.Object("DailyRewardPanel").Transform.Find("Box")!;
        var banner = At(box, "TrackComplete");
        for (int day = 1; day <= 7; day++)
        {
            var tile = box.Find("Day" + day)!;
            Assert.False(RectOf(tile.GameObject).Overlaps(banner), $"the week banner covers day {day}");
            // Both ribbons are held against all four parts, eight pairs a day, whichever ribbon
            // that day would show.
            foreach (var ribbon in new[] { "Today", "Claimed/Stamp" })
                foreach (var words in new[] { "Face/Title", "Face/Picture", "Face/Amount", "Face/Kind" })
                    Assert.False(At(tile, ribbon).Overlaps(At(tile, words)), $"day {day}: {ribbon} covers {words}");
        }
    }

    [Fact]
    public void The_tutorial_caption_hides_the_top_bar_it_lies_over()
    {
        // Only the install values are written. MenuFixture.Settled would also mark the tutorial as
        // done.
        using var w = MenuFixture.Menu(s => Keys.ApplyFirstInstall(s));
        var bar = RectOf(w.Object("TopBar"));
        foreach (var layer in new[] { "TutorialLayer1", "TutorialLayer2", "TutorialLayer3" })
        {
            var strip = w.Object("TutorialCanvas/" + layer + "/CaptionStrip").GetComponent<Image>()!;
            // Covering the bar is not enough: a strip with alpha below 1 would let it show
            // through.
            Assert.Equal(1f, strip.Color.A);
            var r = strip.RectTransform.Rect;
            Assert.True(r.X <= bar.X && r.Y <= bar.Y && r.XMax >= bar.XMax && r.YMax >= bar.YMax, $"{layer}'s caption leaves part of the top bar showing");
        }
    }

    [Fact]
    public void The_first_level_pointer_covers_no_other_levels_number_or_lock_as_it_bobs()
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled);
        var page = w.Object("MainCanvas/LevelSelection/LevelMap4").Transform;
        var pointer = RectOf(page.Find("Level1/Pointer")!.GameObject);
        // The hand bobs 18 units down from where it rests.
        var reach = new Rect(pointer.X, pointer.Y, pointer.Width, pointer.Height + 18f);
        // Starts at 2 because the pointer belongs to level 1 and may cover its own tile.
        for (int level = 2; level <= 25; level++)
        {
            var tile = RectOf(page.Find("Level" + level)!.GameObject);
            // A 90 x 70 area around the tile's centre stands for the number, so the pointer may
            // touch a tile's outer edge.
            var number = new Rect(tile.Center.X - 45f, tile.Center.Y - 35f, 90f, 70f);
            Assert.False(reach.Overlaps(number), $"the pointer covers the number of level {level}");
            Assert.False(reach.Overlaps(At(page, $"Level{level}/Lock")), $"the pointer covers the lock of level {level}");
        }
    }

    [Fact]
    public void The_level_pages_hint_leaves_room_above_the_level_video_button()
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled, online: true);
        var side = w.Object("MainCanvas/LevelSelection/LevelMap4/MapInfo").Transform;
        var hint = At(side, "Hint");
        // Two lines of 28-unit text, centred in the hint's box.
        var lines = new Rect(hint.X, hint.Center.Y - 34f, hint.Width, 68f);
        // Top of the button minus bottom of the text: with the hint's centre at 500 the lines end
        // at 534, and a button at 560 leaves 26.
        float gap = At(side, "LevelUnlockVideoButton").Y - lines.YMax;
        Assert.True(gap >= 16f, $"the hint ends {gap} units above the button");
    }
    // The reference layout widens to 2520 x 1080 at 21:9 and heightens to 1920 x 1440 at 4:3.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_pages_laid_out_in_the_1920_by_1080_plan_stay_centred_at_any_window_shape(int width, int height)
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled);
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        var centre = w.Engine.Screen.ReferenceSize / 2f;
        // The frame has to follow the size change, since the rectangles read below must come from
        // a layout made for the new shape. At 1024 x 768 the expected centre is (960, 720).
        w.Engine.Frame(1f / 60);

        // The gun shop's stage frame is where its camera draws the gun: the window's centre.
        var stage = RectOf(w.Object("MainCanvas/WeaponSelection/Content/GunDragSurface"));
        Assert.InRange(stage.Center.X - centre.X, -1f, 1f);
        Assert.InRange(stage.Center.Y - centre.Y, -60f, 60f);
        var list = RectOf(w.Object("MainCanvas/WeaponSelection/Content/GunList"));
        var details = RectOf(w.Object("MainCanvas/WeaponSelection/Content/Details"));
        // Touching edges pass; only a real overlap of the stage with its neighbours fails.
        Assert.True(list.XMax <= stage.X && stage.XMax <= details.X, "the stage frame lies under the list or the stats");

        // The map cards and a level page: as much room on their left as on their right (within the plan's own 20).
        var cards = Enumerable.Range(1, 4).Select(n => RectOf(w.Object("MainCanvas/ModeSelection/Map" + n))).ToList();
        // Cards are measured against the whole reference width, whose left edge is 0, so the
        // leftmost X is itself the left margin.
        float left = cards.Min(r => r.X), right = w.Engine.Screen.ReferenceSize.X - cards.Max(r => r.XMax);
        Assert.InRange(left - right, -25f, 25f);
        var page = w.Object("MainCanvas/LevelSelection/LevelMap4").Transform;
        // With five levels to a row, Level1 is in the first column and Level25 in the last, so
        // with MapInfo they give the page's outer edges.
        var parts = new[] { "MapInfo", "Level1", "Level25" }.Select(n => At(page, n)).ToList();
        left = parts.Min(r => r.X);
        right = w.Engine.Screen.ReferenceSize.X - parts.Max(r => r.XMax);
        Assert.InRange(left - right, -25f, 25f);
    }
}
