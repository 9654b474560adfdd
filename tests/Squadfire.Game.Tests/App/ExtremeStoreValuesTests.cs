/*
 * Fills the store with extreme or wrongly typed values and then drives the menu, the missions and
 * the firing range on top of them. Cases gives the value names, ValueOf turns a name into a number
 * and Fill writes it under every key before a GameWorld loads its first scene. Each scene test
 * ends by searching the log for exceptions, and the longer ones also compare counts before and
 * after the game changes them. The bound they check is StoredInt.Limit, the largest size a stored
 * count may reach through the game's own sums. The scene tests share static state such as
 * MissionLaunch.Mode, and xUnit does not run tests of one collection in parallel.
 */
using System.Globalization;
using System.Reflection;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.App;

/// <summary>
/// Every key the game reads set to the ends of its range (and to values of the wrong type, as a hand-edited save
/// holds them), then the real scenes are started and played through: nothing may throw or wrap round.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class ExtremeStoreValuesTests
{
    /// <summary>
    /// Just under the largest float, about 3.4e38, so the cast to float stays finite, yet far
    /// beyond the range of int.
    /// </summary>
    private const double HugeFloat = 3.0e38;

    /// <summary>
    /// Fill treats a key that is in neither of these lists as an integer key. A new float or string
    /// key must be added here, or its own-type cases will store the wrong type.
    /// </summary>
    private static readonly string[] FloatKeys = [Keys.SensitivitySlider];
    private static readonly string[] StringKeys = [Keys.Music, Keys.SFX, Keys.LastRewarded, Keys.LastRewardedEnergy, Keys.GameId];

    /// <summary>Every key name of <see cref="Keys"/>, and the gun-ownership family well past the last gun.</summary>
    private static IEnumerable<string> AllKeys() =>
        typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(Keys.GunBoughtPrefix))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Enumerable.Range(0, 40).Select(Keys.GunBought));

    /// <summary>
    /// Five values, each once in the key's own type and once as a bare number, make ten cases. The
    /// values travel as names, which keeps the test titles readable and lets the tests ask for a
    /// case by name.
    /// </summary>
    public static TheoryData<string, bool> Cases
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var value in new[] { "int.MinValue", "-1", "0", "int.MaxValue", "huge float" })
            {
                data.Add(value, true);
                data.Add(value, false);
            }
            return data;
        }
    }

    /// <summary>
    /// Only "-1" and "0" reach the parser. A double holds both ends of the int range exactly, so
    /// nothing is lost on the way to Fill.
    /// </summary>
    private static double ValueOf(string name) => name switch
    {
        "int.MinValue" => int.MinValue,
        "int.MaxValue" => int.MaxValue,
        "huge float" => HugeFloat,
        _ => double.Parse(name, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Own type: integer keys hold the value (a huge float stays a float, as a hand edit leaves it), float keys its
    /// float, string keys its text. Otherwise every key holds the bare number, whatever type the game reads it as.
    /// </summary>
    private static Action<IKeyValueStore> Fill(double value, bool ownType) => store =>
    {
        // Doubles as large as 3.0e38 have no fraction, so the Floor test alone would call them
        // whole. The range test is what keeps them from being cast to int.
        bool whole = value == Math.Floor(value) && value is >= int.MinValue and <= int.MaxValue;
        foreach (var key in AllKeys())
        {
            // With ownType false the first two branches are skipped, so a string key such as the
            // music setting gets the integer -1. The key names come from the constants of Keys by
            // reflection, so a new constant is covered without a change here.
            if (ownType && FloatKeys.Contains(key)) store.SetFloat(key, (float)value);
            else if (ownType && StringKeys.Contains(key)) store.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
            else if (whole) store.SetInt(key, (int)value);
            else store.SetFloat(key, (float)value);
        }
    };

    /// <summary>
    /// The stored value is brought within the limits before the sum, and the result again after it.
    /// So int.MinValue plus 1 gives 1 - Limit, because the sum starts from -Limit, while
    /// int.MinValue minus 1 stays at -Limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, StoredInt.Limit)]
    [InlineData(StoredInt.Limit, 1, StoredInt.Limit)]
    [InlineData(int.MinValue, -1, -StoredInt.Limit)]
    [InlineData(int.MinValue, 1, 1 - StoredInt.Limit)]
    [InlineData(-1, -1, -2)]
    [InlineData(5, int.MaxValue, StoredInt.Limit)]
    [InlineData(5, int.MinValue, -StoredInt.Limit)]
    public void Adding_to_a_stored_integer_saturates_instead_of_wrapping(int stored, int delta, int after)
    {
        var store = new MemoryStore();
        store.SetInt("K", stored);

        Assert.Equal(after, store.AddSafeInt("K", delta));
        Assert.Equal(after, store.GetInt("K"));
        // The sum of two reads fits an int too.
        Assert.Equal(2L * store.GetSafeInt("K"), store.GetSafeInt("K") + store.GetSafeInt("K"));
    }

    /// <summary>
    /// An exception that is caught and logged does not stop the run, so the log is searched for it.
    /// Any message with the word "Exception" in it fails the test.
    /// </summary>
    private static void AssertNothingThrew(GameWorld w) =>
        Assert.DoesNotContain(w.Log.Recent, l => l.Message.Contains("Exception", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_consent_scene_starts(string value, bool ownType)
    {
        using var w = new GameWorld(preset: Fill(ValueOf(value), ownType));
        w.Load(Maps.ConsentScene);
        w.Advance(3f);
        AssertNothingThrew(w);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_menu_its_map_pages_its_shops_and_a_mission_started_from_it_run(string value, bool ownType)
    {
        double v = ValueOf(value);
        using var w = new GameWorld(preset: Fill(v, ownType));
        w.Load(Maps.MenuScene);
        w.Advance(1f);
        var menu = w.Get<MenuMenuScript>();
        // One to three digits and a percent sign: a minus sign, a longer number or an exponent
        // from a huge stored value would not match.
        Assert.Matches(@"^\d{1,3}%$", menu.PercentageMain!.Value);

        foreach (var map in Maps.All)
        {
            // The unlock call takes no map, so the page opened here decides which map's count goes
            // up. The Back at the end of the loop leaves that page before the next one is opened.
            menu.ModeSelectionButtonsWork(map.Number);
            w.Advance(0.2f);
            menu.UnlokLevelAfterReward();
            int unlocked = w.Store.GetInt(map.UnlockedLevelKey);
            // Opening one more level never wraps a big count round to a negative one.
            Assert.InRange(unlocked, -StoredInt.Limit, StoredInt.Limit);
            if (value == "int.MaxValue") Assert.Equal(StoredInt.Limit, unlocked);
            menu.LevelSelectionButtonWork("Back");
        }
        menu.ModeSelectionButtonsWork(5);

        // Each pair is the command that opens a page and the one that closes it, and these differ
        // from page to page.
        foreach (var (open, close) in new[] { ("WeaponsAndUpgrades", "Back"), ("Shop", "ShopClose"), ("TalentsOpen", "TalentsClose"), ("Settings", "Back") })
        {
            menu.MenuButtonsWork(open);
            w.Advance(3f);
            menu.MenuButtonsWork(close);
            w.Advance(0.2f);
        }

        // The coin, kit and unlock videos, a daily claim, a talent and an energy refill, each on top of the stored values.
        foreach (var reward in new Action[] { menu.FreeCoinRewardWin, menu.MegaRewarded, menu.Medi1, menu.Medi4 })
        {
            // Read again before each reward, because the one before may have changed it. Adding to
            // int.MaxValue without a limit would give a negative count, which is what the check
            // looks for.
            int coinsBefore2 = w.Store.GetInt(Keys.ScoreCoins);
            reward();
            w.Advance(0.2f);
            if (coinsBefore2 == int.MaxValue) Assert.True(w.Store.GetInt(Keys.ScoreCoins) > 0, "the coins wrapped round");
        }
        w.Get<DailyRewardPoints>().GetReward();
        w.Get<EnergyIncreament>().GetReward();
        w.Get<PlayerTalents>().UnlocksTalent();
        w.Advance(0.5f);
        foreach (var key in new[] { Keys.ScoreCoins, Keys.HealthBox, Keys.TotalGrenades, Keys.Energy, Keys.Day })
            if (ownType && value == "int.MaxValue") Assert.True(w.Store.GetInt(key) > 0, $"{key} wrapped round to {w.Store.GetInt(key)}");

        // Buying a gun with a save's worth of coins.
        menu.MenuButtonsWork("WeaponsAndUpgrades");
        w.Advance(3f);
        // The rewards above have changed the coins, so the price is judged against a fresh
        // reading.
        int coinsBefore = w.Store.GetInt(Keys.ScoreCoins);
        menu.GunClicked("5");
        menu.BuyGun();
        int coins = w.Store.GetInt(Keys.ScoreCoins);
        if (coinsBefore == int.MaxValue) Assert.InRange(coins, 1, StoredInt.Limit);
        // A purchase that cannot be paid for must leave the count exactly as stored, without even
        // bringing it within the limits.
        if (coinsBefore == int.MinValue) Assert.Equal(int.MinValue, coins);
        menu.MenuButtonsWork("Back");
        w.Advance(0.5f);

        menu.ModeSelectionButtonsWork(4);
        // Starting a level takes one energy from the clamped value, and the result stops at the
        // lower limit. An energy of 0 becomes -1, and int.MinValue is read as -Limit and stays
        // there.
        int energyBefore = StoredInt.Clamp(w.Store.GetInt(Keys.Energy));
        menu.SelectLevel(1);
        int energy = w.Store.GetInt(Keys.Energy);
        Assert.Equal(Math.Max(-StoredInt.Limit, energyBefore - 1), energy);
        // Gives the menu time to hand over to the mission. Mode 4 was chosen above, so the active
        // scene must be that of map 4.
        w.Advance(2.5f);
        Assert.Equal(Maps.Map4.Scene, w.ActiveScene);
        w.Advance(2f);
        AssertNothingThrew(w);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_mission_scene_starts_at_its_stored_level(string value, bool ownType)
    {
        using var w = new GameWorld(preset: Fill(ValueOf(value), ownType));
        foreach (var map in Maps.All)
        {
            // Set before the load so that the static mode belongs to the scene being started and
            // not to the previous one.
            MissionLaunch.Mode = map.Scene;
            w.Load(map.Scene);
            w.Advance(1f);
        }
        AssertNothingThrew(w);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mission_is_played_won_rewarded_and_lost_without_a_count_wrapping_round(string value, bool ownType)
    {
        double v = ValueOf(value);
        using var w = new GameWorld(preset: Fill(v, ownType));
        // Prepare returns null and an error text when it cannot set up the mission. The throw then
        // fails the test with that text instead of loading nothing.
        var scene = MissionLaunch.Prepare(w.Store, 2, 3, out var error) ?? throw new InvalidOperationException(error);
        w.Load(scene);
        w.Advance(2.5f);
        var mission = w.Get<GameStatManager>();
        string[] counts = [Keys.ScoreCoins, Keys.Diamond, Keys.HealthBox, Keys.TotalGrenades, Keys.Energy, Maps.Map2.SelectedLevelKey, Maps.Map2.UnlockedLevelKey];
        // Taken after the mission has started, so only changes made by the calls below are
        // compared.
        var before = counts.ToDictionary(k => k, k => w.Store.GetInt(k));
        mission.GiveHealth();
        mission.Pause();
        mission.Resume();
        // The win comes before the doubled reward and the extra items, and the failure is called
        // last on the same mission, so both endings add to the same stored counts.
        mission.MissionAccomplishedFunction();
        w.Advance(4f);
        mission.SetReward2x();
        mission.GetItNowGrenade();
        mission.GetItNowHealth();
        mission.MediReward();
        mission.GrandeReward();
        mission.FailFunction();
        w.Advance(1f);

        foreach (var key in counts)
        {
            int after = w.Store.GetInt(key);
            // A count at either end never wraps round to the other, and one the game changed is within bounds.
            if (before[key] == int.MaxValue) Assert.True(after > 0, $"{key} went from int.MaxValue to {after}");
            if (before[key] == int.MinValue) Assert.True(after < 0, $"{key} went from int.MinValue to {after}");
            // A count that nothing touched may still hold int.MinValue, which is below -Limit, so
            // the bounds apply only to those that changed.
            if (after != before[key]) Assert.InRange(after, -StoredInt.Limit, StoredInt.Limit);
        }
        // The coins started at the top and the rewards were added to them, so they must end
        // exactly at the limit.
        if (value == "int.MaxValue") Assert.Equal(StoredInt.Limit, w.Store.GetInt(Keys.ScoreCoins));
        mission.Next();
        w.Advance(3f);
        AssertNothingThrew(w);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_firing_range_starts_and_its_weapons_switch_and_throw(string value, bool ownType)
    {
        using var w = new GameWorld(preset: Fill(ValueOf(value), ownType));
        // The scene is added to the catalogue by hand, since Load finds it there by name.
        w.Engine.Catalogue.Register(FiringRangeScene.Name, FiringRangeScene.Build);
        w.Load(FiringRangeScene.Name);
        w.Advance(2.5f);
        foreach (var key in new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit9, Key.G, Key.T, Key.X })
        {
            // The key is down for exactly one frame and then released, as in a short tap. The 0.6
            // s after it lets the switch or throw play on before the next key.
            w.Engine.Input.SetKey(key, true);
            w.Engine.Frame(1f / 60);
            w.Engine.Input.SetKey(key, false);
            w.Advance(0.6f);
        }
        AssertNothingThrew(w);
    }
}
