/*
 * Buys talents in a real menu world and reads the outcome back from the store, the price text and
 * the tiles. Menu seeds the coins and the number bought before the world is built, and a purchase
 * then goes through the buttons, UnlocksTalent or TalentPressed. TalentsNumber serves as the count
 * bought and as the zero-based index of the next tile for sale. A purchase must change both stored
 * numbers together, and a refusal must leave both as they were.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

[Collection(GameWorldCollection.Name)]
public sealed class TalentsTests
{
    /// <summary>
    /// The two counts are written after Settled, so they win over anything it stores under the same
    /// keys.
    /// </summary>
    private static GameWorld Menu(int coins, int bought = 0) => MenuFixture.Menu(s =>
    {
        MenuFixture.Settled(s);
        s.SetInt("Score_Coins", coins);
        s.SetInt("TalentsNumber", bought);
    });

    private static PlayerTalents Talents(GameWorld w) => w.Get<PlayerTalents>();

    private static bool[] States(GameObject tile) => Enumerable.Range(0, 5).Select(i => tile.Transform.GetChild(i).GameObject.ActiveSelf).ToArray();

    [Fact]
    public void With_exactly_2000_coins_the_first_talent_is_bought_and_the_next_price_reads_4000()
    {
        using var w = Menu(2000);
        var t = Talents(w);
        Assert.Equal("2000", t.TalentPrice!.Value);
        w.Click("TalentsOpenButton");
        w.Advance(0.3f);
        w.Click("UnlockTalentButton");

        Assert.Equal(1, w.Store.GetInt("TalentsNumber"));
        Assert.Equal(0, w.Store.GetInt("Score_Coins"));
        // A bought tile shows children 1, 3 and 4, and the tile now for sale shows the exact
        // opposite set.
        Assert.Equal([false, true, false, true, true], States(t.TalentsButton[0]));
        Assert.False(t.TalentsButton[0].GetComponent<Button>()!.Interactable);
        Assert.Equal([true, false, true, false, false], States(t.TalentsButton[1]));
        Assert.Equal("4000", t.TalentPrice.Value);
        Assert.False(w.IsActive("ShopPanel"));
    }

    /// <summary>
    /// From one bought, the price is 4000 times the count, up to 20000 for the sixth talent. The
    /// row with 40 covers a count far beyond the six tiles.
    /// </summary>
    [Theory]
    [InlineData(1, "4000")]
    [InlineData(2, "8000")]
    [InlineData(3, "12000")]
    [InlineData(4, "16000")]
    [InlineData(5, "20000")]
    [InlineData(6, PlayerTalents.MaxText)]
    [InlineData(40, PlayerTalents.MaxText)]
    public void The_price_text_follows_the_talents_bought(int bought, string price)
    {
        using var w = Menu(0, bought);
        var t = Talents(w);
        Assert.Equal(price, t.TalentPrice!.Value);
        for (int i = 0; i < 6; i++) Assert.Equal(i < bought, t.TalentsButton[i].Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    public void With_every_talent_bought_the_buy_button_does_nothing_even_with_plenty_of_coins(int bought)
    {
        // A million coins rules out a lack of money as the reason for the refusal. The stored 9
        // must stay 9 and not be cut to 6.
        using var w = Menu(1_000_000, bought);
        Talents(w).UnlocksTalent();
        Assert.Equal(bought, w.Store.GetInt("TalentsNumber"));
        Assert.Equal(1_000_000, w.Store.GetInt("Score_Coins"));
        Assert.False(w.IsActive("ShopPanel"));
    }

    /// <summary>
    /// The first two rows are one coin short, of 2000 and of 12000, which pins the exact edge of
    /// the price check.
    /// </summary>
    [Theory]
    [InlineData(1999, 0)]
    [InlineData(11999, 3)]
    [InlineData(0, 5)]
    public void With_too_few_coins_the_coin_shop_opens_and_nothing_is_written(int coins, int bought)
    {
        using var w = Menu(coins, bought);
        Talents(w).UnlocksTalent();
        Assert.True(w.IsActive("ShopPanel"));
        Assert.Equal(coins, w.Store.GetInt("Score_Coins"));
        Assert.Equal(bought, w.Store.GetInt("TalentsNumber"));
    }

    [Fact]
    public void A_negative_count_reads_as_none_bought()
    {
        using var w = Menu(2500, -4);
        var t = Talents(w);
        Assert.Equal(0, t.Bought);
        t.UnlocksTalent();
        Assert.Equal(1, w.Store.GetInt("TalentsNumber"));
        // The price is the first one, so 2500 - 2000 leaves 500, and the count becomes 1, not -3.
        Assert.Equal(500, w.Store.GetInt("Score_Coins"));
    }

    [Fact]
    public void Pressing_a_later_talent_says_which_one_comes_first_and_buys_nothing()
    {
        using var w = Menu(50000, 1);
        var t = Talents(w);
        // With one bought, index 1 is next. Index 4 is refused although 50000 coins are there, and
        // index 1 then costs 4000.
        t.TalentPressed(4);
        Assert.Equal(1, w.Store.GetInt("TalentsNumber"));
        // The full name is needed because plain Talents means the helper method inside this class.
        Assert.Contains(Squadfire.Game.Talents.All[1].Name, t.HintText!.Value);
        t.TalentPressed(1);
        Assert.Equal(2, w.Store.GetInt("TalentsNumber"));
        Assert.Equal(46000, w.Store.GetInt("Score_Coins"));
    }

    [Fact]
    public void The_talent_texts_promise_nothing_for_a_mission()
    {
        // The match is on substrings, so "aim" also catches "claim", while the space after "more"
        // lets "moreover" through.
        foreach (var talent in Squadfire.Game.Talents.All)
            foreach (var word in new[] { "damage", "health", "reload", "aim", "faster", "armour", "armor", "more " })
                Assert.DoesNotContain(word, talent.Text, StringComparison.OrdinalIgnoreCase);
    }
}
