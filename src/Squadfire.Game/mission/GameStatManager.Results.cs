using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

public sealed partial class GameStatManager
{
    /// <summary>Coins per enemy the level requires.</summary>
    public const int CoinsPerEnemy = 50;
    /// <summary>Coins per headshot.</summary>
    public const int CoinsPerHeadshot = 25;
    /// <summary>Coins per coin picked up.</summary>
    public const int CoinsPerCoin = 10;
    /// <summary>Diamonds for every completed level.</summary>
    public const int DiamondsPerLevel = 10;

    /// <summary><see cref="CompleteFunction"/> has run: the level is won and paid for.</summary>
    public bool Completed { get; private set; }

    /// <summary><see cref="FailFunction"/> has run.</summary>
    public bool Failed { get; private set; }

    private EnemyCounterCheck? Counter => GetComponent<EnemyCounterCheck>();

    /// <summary>The reward of a mission: 50 a required enemy, 25 a headshot, 10 a coin and the seconds left (halves to even).</summary>
    public static int RewardFor(int enemies, int headshots, int coins, float remainingTime) =>
        CoinsPerEnemy * enemies + CoinsPerHeadshot * headshots + CoinsPerCoin * coins + (int)Math.Round(remainingTime, MidpointRounding.ToEven);

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The last required enemy died: the play screen goes and the completion screen follows.</summary>
    public void MissionAccomplishedFunction()
    {
        SetPlayerCanvas(false);
        Invoke(nameof(CompleteFunction), TimeToOnCompletePanel);
    }

    /// <summary>The completion screen: progress keys, "LevelNumber", the bonus offer timer and the reward.</summary>
    public void CompleteFunction()
    {
        if (Completed || Failed) return;
        Completed = true;
        MissionAnalytics.LevelCompleted(this);
        Hide(Fire1);
        Hide(Fire2);
        Show(MissionAccomplishedPanel);
        AdvanceProgressKeys();
        Store.SetInt(Keys.LevelNumber, SelectedLevel + 1);
        Invoke(nameof(OnCompleteRewardPanel), TimeToOnCompleteRewardPanel);
        if (Counter != null) Counter.Enabled = false;
        SetReward();
    }

    private void AdvanceProgressKeys()
    {
        var map = Map;
        if (map == null) return;
        Store.AddSafeInt(map.SelectedLevelKey, 1);
        if (SelectedLevel == Store.GetSafeInt(map.UnlockedLevelKey)) Store.AddSafeInt(map.UnlockedLevelKey, 1);
        if (map.Scene == TutorialMode && Store.GetInt(map.UnlockedLevelKey) == 1 && SelectedLevel == 0)
        {
            Restart();
            Store.SetInt(Keys.AutoShoot, 0);
        }
        if (Store.GetInt(map.UnlockedLevelKey) == 5) Restart();
    }

    /// <summary>Fills the result lines and credits the reward and 10 diamonds.</summary>
    public void SetReward()
    {
        var counter = Counter;
        int k = counter?.TotalEnemies ?? 0;
        float t = counter?.RemainingTime ?? 0f;
        int h = TotalNumberOfHeadshots, c = TotalNumberOfCoinsPickedUp;
        SetText(EnemiesKilledCountText, "x " + Whole(k));
        SetText(EnemiesKilledRewardText, Whole(CoinsPerEnemy * k));
        SetText(HeadshotCountText, "x " + Whole(h));
        SetText(HeadshotRewardText, Whole(CoinsPerHeadshot * h));
        SetText(CoinCountText, "x " + Whole(c));
        SetText(CoinRewardText, Whole(CoinsPerCoin * c));
        SetText(TimeRewardText, Whole((int)Math.Round(t, MidpointRounding.ToEven)));
        Score = RewardFor(k, h, c, t);
        SetText(TotalRewardText, Whole(Score));
        Store.AddSafeInt(Keys.ScoreCoins, Score);
        Store.AddSafeInt(Keys.Diamond, DiamondsPerLevel);
    }

    /// <summary>A watched video doubled the reward: credits twice the score once more and shows the sum.</summary>
    public void SetReward2x()
    {
        var counter = Counter;
        Score = RewardFor(counter?.TotalEnemies ?? 0, TotalNumberOfHeadshots, TotalNumberOfCoinsPickedUp, counter?.RemainingTime ?? 0f);
        SetText(TotalRewardText, Whole(Score) + " * 2 = " + Whole(2 * Score));
        Store.AddSafeInt(Keys.ScoreCoins, 2 * Score);
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    /// <summary>Timer target: opens one of the two bonus offers, chosen at random.</summary>
    public void OnCompleteRewardPanel()
    {
        Show(AfterCompleteRewardOuterPanel);
        int pick = Random.Range(0, 2);
        for (int i = 0; i < CompleteRewardPanels.Count; i++) CompleteRewardPanels[i]?.SetActive(i == pick);
    }

    private void CloseOffer()
    {
        Hide(AfterCompleteRewardOuterPanel);
        Show(NextButton);
        Show(RestartButton);
    }

    /// <summary>Takes the free grenade of the offer.</summary>
    public void GetItNowGrenade()
    {
        CloseOffer();
        Store.AddSafeInt(Keys.TotalGrenades, 1);
    }

    /// <summary>Takes the free health kit of the offer.</summary>
    public void GetItNowHealth()
    {
        CloseOffer();
        Store.AddSafeInt(Keys.HealthBox, 1);
    }

    /// <summary>Closes the offer without taking anything.</summary>
    public void NoThanks() => CloseOffer();

    /// <summary>Reward of the health-kit video: ten kits.</summary>
    public void MediReward() => Store.AddSafeInt(Keys.HealthBox, 10);

    /// <summary>Reward of the grenade video: ten grenades.</summary>
    public void GrandeReward() => Store.AddSafeInt(Keys.TotalGrenades, 10);

    /// <summary>The player died: the failure screen over a frozen game. After a win it does nothing.</summary>
    public void FailFunction()
    {
        if (Completed) return;
        MissionAnalytics.LevelFailed(this);
        Failed = true;
        SetPlayerCanvas(false);
        Show(FailScreen);
        Time.TimeScale = 0f;
    }
}
