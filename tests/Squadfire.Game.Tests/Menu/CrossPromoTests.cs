/*
 * Runs the menu's promotion icon in a whole game world: its rotation through the games, the index
 * it keeps in the store, the tap that opens a page, and the settings file the games come from.
 * Rotation tests use either the menu's own icon or an extra one built by Promo, and step time with
 * Advance. The settings file tests write a file into a temporary folder, then build the world on
 * that folder and load the menu, in that order, because the file has to be there when the games
 * are read. They delete the folder at the end.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

[Collection(GameWorldCollection.Name)]
public sealed class CrossPromoTests
{
    private static GameWorld Menu(bool online, int iconNum = 0) => MenuFixture.Menu(s =>
    {
        // The settled state goes in first, so that the index written after it is the one that
        // stands.
        MenuFixture.Settled(s);
        s.SetInt("IconNum", iconNum);
    }, online);

    /// <summary>A promotion icon of its own, with <paramref name="icons"/> games, started on the next frame.</summary>
    private static CrossPromo Promo(GameWorld w, int icons, int urls = -1)
    {
        // The extra icon gets its own canvas and leaves the one in the menu scene alone.
        var canvas = Ui.Canvas("PromoTest", 0, w.Engine);
        var image = Ui.Image(canvas, "Icon", UiPlace.Centered(100, 100), Color.White);
        var promo = image.GameObject.AddComponent<CrossPromo>();
        for (int i = 0; i < icons; i++) promo.Icons.Add(new Texture2D(4, 4, "icon" + i));
        // A negative count means one address per icon; a smaller count makes lists of unequal
        // length.
        for (int i = 0; i < (urls < 0 ? icons : urls); i++) promo.IconURLs.Add($"https://games.example.com/{i}");
        // The lists are full before this frame runs, so the component finds them when it starts.
        w.Engine.Frame(1f / 60);
        return promo;
    }

    /// <summary>
    /// Finds the index by the texture on the image, so it tells what is really drawn, not what the
    /// component believes; a texture outside the list gives -1.
    /// </summary>
    private static int Shown(CrossPromo p) => p.Icons.IndexOf(p.GetComponent<Image>()!.Texture!);

    [Fact]
    public void With_three_icons_the_index_runs_0_1_2_0_every_two_and_a_half_seconds_and_is_kept_for_the_next_run()
    {
        using var w = Menu(online: true);
        var promo = w.Get<CrossPromo>();
        Assert.Equal(3, promo.TotalIcons);
        var seen = new List<int> { Shown(promo) };
        for (int i = 0; i < 4; i++)
        {
            // One step is exactly one rotation period, so picture, stored index and link must have
            // moved on together by the time they are read.
            w.Advance(2.5f);
            seen.Add(Shown(promo));
            Assert.Equal(seen[^1], w.Store.GetInt("IconNum"));
            Assert.Equal(promo.IconURLs[seen[^1]], promo.LinkToOpen);
        }
        Assert.Equal([0, 1, 2, 0, 1], seen);

        // The loop ends on index 1, so a reloaded menu that forgot the stored value would show 0
        // here.
        w.Load(Maps.MenuScene);
        Assert.Equal(1, Shown(w.Get<CrossPromo>()));
    }

    [Fact]
    public void With_one_icon_the_index_stays_0()
    {
        using var w = Menu(online: true);
        var promo = Promo(w, 1);
        for (int i = 0; i < 3; i++)
        {
            w.Advance(2.5f);
            Assert.Equal(0, Shown(promo));
            Assert.Equal(0, w.Store.GetInt("IconNum"));
        }
    }

    /// <summary>
    /// The shorter list sets the limit: with 3 icons and 2 addresses, index 2 has a picture but no
    /// page, so it counts as out of reach.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 7)]
    [InlineData(3, 3, -2)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 2, 2)]
    public void A_stored_index_the_lists_do_not_reach_starts_again_from_0(int icons, int urls, int stored)
    {
        using var w = Menu(online: true, iconNum: stored);
        var promo = Promo(w, icons, urls);
        Assert.Equal(0, Shown(promo));
        Assert.Equal("https://games.example.com/0", promo.LinkToOpen);
        w.Advance(2.5f);
        // The rotation must respect the same limit after the restart: 0 to 1 for 3 icons and 2
        // addresses.
        Assert.InRange(Shown(promo), 0, Math.Min(icons, urls) - 1);
    }

    [Fact]
    public void An_empty_list_hides_the_icon_and_schedules_nothing()
    {
        using var w = Menu(online: true);
        var promo = Promo(w, 0);
        Assert.False(promo.GameObject.ActiveSelf);
        // A pending call would go on to step through an empty list, so hiding the object is not
        // enough.
        Assert.False(promo.IsInvoking());
    }

    [Fact]
    public void Offline_the_icon_is_hidden_and_a_tap_opens_nothing()
    {
        using var w = Menu(online: false);
        var promo = w.Get<CrossPromo>();
        Assert.False(w.IsActive("CrossPromo"));
        // Called directly because a hidden icon cannot be tapped; the method itself has to refuse
        // when offline.
        promo.OpenCrossPromoLink();
        Assert.Empty(w.OpenedUrls);
    }

    [Fact]
    public void Online_a_tap_opens_the_page_of_the_game_shown()
    {
        using var w = Menu(online: true, iconNum: 2);
        // Stored index 2 picks the third address, so this also depends on the order of the games
        // in the settings.
        w.Click("CrossPromo");
        Assert.Equal(["https://store.example.com/app/street-racer"], w.OpenedUrls);
    }

    [Fact]
    public void The_games_come_from_the_settings_file_shipped_with_the_game()
    {
        using var w = Menu(online: true);
        Assert.Equal(
            ["https://store.example.com/app/tank-assault", "https://store.example.com/app/sky-ace", "https://store.example.com/app/street-racer"],
            w.Get<CrossPromo>().IconURLs);
    }

    [Theory]
    [InlineData("{ \"games\": [ { \"name\": \"Bad\", \"url\": \"file:///etc/passwd\", \"icon\": \"car\", \"top\": \"#000000\", \"bottom\": \"#FFFFFF\" },"
        + " { \"name\": \"Good\", \"url\": \"https://games.example.com/good\", \"icon\": \"jet\", \"top\": \"#102030\", \"bottom\": \"#405060\" } ] }",
        "https://games.example.com/good", "no http or https address")]
    [InlineData("{ \"games\": [ { \"name\": \"Odd\", \"url\": \"https://a.example.com/\", \"icon\": \"ship\", \"top\": \"#000000\", \"bottom\": \"#000000\" },"
        + " { \"name\": \"Good\", \"url\": \"https://games.example.com/good\", \"icon\": \"jet\", \"top\": \"#102030\", \"bottom\": \"#405060\" } ] }",
        "https://games.example.com/good", "cannot draw")]
    [InlineData("{ \"games\": [ oops", "https://store.example.com/app/tank-assault", "cannot be read")]
    [InlineData("[1, 2, 3]", "https://store.example.com/app/tank-assault", "cannot be read")]
    public void A_settings_file_with_bad_entries_or_no_sense_loses_nothing_and_says_why(string json, string first, string logged)
    {
        // The random name keeps the cases from sharing a folder.
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, CrossPromoGames.FileName), json);
            using var w = new GameWorld(streamingAssets: dir, online: true, preset: MenuFixture.Settled);
            // The clock is set before the menu loads, so the menu starts at the fixture's time and
            // not at the real one.
            w.Engine.Clock.Set(MenuFixture.Clock);
            w.Load(Maps.MenuScene);
            // A bad entry is dropped alone, which moves the good second one to index 0; a file
            // that cannot be parsed gives way to the built-in list, which begins with the tank
            // game.
            Assert.Equal(first, w.Get<CrossPromo>().IconURLs[0]);
            Assert.True(w.Logged(logged), string.Join("\n", w.Log.Recent.Select(l => l.Message)));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
    /// <summary>
    /// The first value picks the branch of the switch that builds the file, the second is text the
    /// log must hold. The UTF-8 case has no branch of its own and lands in the default one.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "a pipe", "holds no data" },
        { "a link to an endless device", "/dev/zero, which holds no data" },
        { "a folder", "it is a folder, not a file" },
        { "more than 64 KB", "more than the 64 KB that are read" },
        { "bytes that are not UTF-8", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task A_settings_file_that_is_no_plain_file_neither_holds_up_the_menu_nor_hides_the_games(string kind, string logged)
    {
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, CrossPromoGames.FileName);
        try
        {
            switch (kind)
            {
                case "a pipe":
                    // Needs a system with the mkfifo command. Opening such a pipe to read waits
                    // until somebody writes, and here nobody does.
                    using (var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                    {
                        mkfifo.WaitForExit();
                        Assert.Equal(0, mkfifo.ExitCode);
                    }
                    break;
                // Reading this device to its end would never finish, so the kind of file has to be
                // checked behind the link.
                case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "a folder": Directory.CreateDirectory(path); break;
                // The 15 characters of valid JSON plus 65,536 spaces make 65,551 bytes, so only
                // the size can be the reason to refuse it.
                case "more than 64 KB": File.WriteAllText(path, "{ \"games\": [] }" + new string(' ', 64 * 1024)); break;
                // 0xC3 opens a two-byte character, but 0x28 cannot be its second byte, so strict
                // decoding fails.
                default: File.WriteAllBytes(path, [.. "{ \"games\": [ { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8]); break;
            }
            // The world runs on another thread, so a read that never returns fails the test by
            // timeout and does not hang it. The results are copied out before the world is
            // disposed.
            var run = Task.Run(() =>
            {
                using var w = new GameWorld(streamingAssets: dir, online: true, preset: MenuFixture.Settled);
                w.Engine.Clock.Set(MenuFixture.Clock);
                w.Load(Maps.MenuScene);
                return (w.Get<CrossPromo>().IconURLs.ToList(), w.Logged(logged), string.Join("\n", w.Log.Recent.Select(l => l.Message)));
            });
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the menu waited on the settings file");
            // Awaiting the finished task brings out any exception thrown inside it.
            var (urls, said, log) = await run;
            Assert.Equal(CrossPromoGames.Defaults.Select(g => g.Url), urls);
            Assert.True(said, log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_settings_file_that_starts_with_a_byte_order_mark_is_read()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // This encoding puts the three mark bytes in front of the text. If they broke the
            // parser, the built-in games would show in place of the single one expected below.
            File.WriteAllText(Path.Combine(dir, CrossPromoGames.FileName),
                "{ \"games\": [ { \"name\": \"Good\", \"url\": \"https://games.example.com/good\", \"icon\": \"jet\", \"top\": \"#102030\", \"bottom\": \"#405060\" } ] }",
                new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            using var w = new GameWorld(streamingAssets: dir, online: true, preset: MenuFixture.Settled);
            w.Engine.Clock.Set(MenuFixture.Clock);
            w.Load(Maps.MenuScene);
            Assert.Equal(["https://games.example.com/good"], w.Get<CrossPromo>().IconURLs);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
