using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Refills energy by one unit per interval up to 7; the interval restarts at every refill, also when full.</summary>
public sealed class EnergyIncreament : RewardClock
{
    /// <summary>The most energy a refill tops up to.</summary>
    public const int Max = 7;

    public bool flag;

    protected override void Start()
    {
        flag = true;
        if (Store.GetInt(Keys.FirstEnergy) == 0)
        {
            Store.SetString(Keys.LastRewardedEnergy, "0");
            Store.SetInt(Keys.FirstEnergy, 1);
        }
        lastRewarded = ReadTicks(Keys.LastRewardedEnergy);
        canGetReward = CanGetReward();
    }

    protected override void Update()
    {
        canGetReward = CanGetReward();
        if (canGetReward && flag)
        {
            GetReward();
            flag = false;
        }
    }

    /// <summary>Every due check arms the next refill.</summary>
    public override bool CanGetReward()
    {
        flag = true;
        return base.CanGetReward();
    }

    /// <summary>Adds a unit if one is due and the meter is below 7, and starts the next interval.</summary>
    public void GetReward()
    {
        if (!canGetReward) return;
        lastRewarded = Now;
        WriteTicks(Keys.LastRewardedEnergy, lastRewarded);
        canGetReward = false;
        int energy = Store.GetSafeInt(Keys.Energy);
        if (energy <= Max - 1) Store.SetInt(Keys.Energy, energy + 1);
    }
}

/// <summary>Shows the energy as bars: entries 0 to "Energy" - 1, every frame. It never hides a bar; the scene starts with them hidden.</summary>
public sealed class SetEnergy : Behaviour
{
    public List<GameObject> EnergyBars = new();

    protected override void Update()
    {
        // More energy than bars draws them all.
        int shown = Math.Min(Store.GetSafeInt(Keys.Energy), EnergyBars.Count);
        for (int i = 0; i < shown; i++) EnergyBars[i]?.SetActive(true);
    }
}

/// <summary>On a text: "XPText" shows the levels opened on every map out of 100, "DiamondText" the diamonds; drawn when enabled.</summary>
public sealed class SetXPAndDiamond : Behaviour
{
    public string ValueName = "";

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        switch (ValueName)
        {
            case "XPText":
                // In 64 bits: five stored values may sum past the 32-bit range.
                long xp = 0;
                foreach (var key in new[] { Keys.UnlockedLevelMap1, Keys.UnlockedLevelMap2, Keys.UnlockedLevelMap3, Keys.UnlockedLevelMap4, Keys.UnlockedLevelMap5 })
                    xp += Store.GetInt(key);
                TopBarCount.Show(text, xp, "/100");
                break;
            case "DiamondText":
                TopBarCount.Show(text, Store.GetInt(Keys.Diamond));
                break;
        }
    }
}
