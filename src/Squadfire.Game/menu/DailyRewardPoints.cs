using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The daily reward track: one day button per reward, claimable once per interval, in order. The panel opens over the
/// menu once a visit when a reward is due; the countdown to the next one is shown on the main menu.
/// </summary>
public sealed class DailyRewardPoints : RewardClock
{
    public const string ClaimText = "Claim Today Reward!";
    public const string CompleteText = "All rewards claimed!";

    public List<Button> rewardButton = new();
    public Text? displayText;
    public GameObject? DailyRewardPanel;
    public ObjectTemplate? RewardEffect;
    public bool flag;

    /// <summary>Shown on the panel once every day of the track has been claimed.</summary>
    public GameObject? CompleteBanner;

    private MenuMenuScript? _menu;

    /// <summary>"Day" as an index of the track: negative reads as the first day, past the end as the track complete.</summary>
    public int Day => Math.Max(0, Store.GetSafeInt(Keys.Day));

    /// <summary>True once every day of the track has been claimed.</summary>
    public bool IsComplete => Day >= rewardButton.Count;

    protected override void Awake() => _menu = GetComponent<MenuMenuScript>();

    protected override void Start()
    {
        flag = true;
        if (Store.GetInt(Keys.FirstDay) == 1) MyFun();
        else
        {
            Store.SetString(Keys.LastRewarded, "0");
            Store.SetInt(Keys.FirstDay, 1);
        }
        lastRewarded = ReadTicks(Keys.LastRewarded);
        canGetReward = CanGetReward();
    }

    protected override void Update()
    {
        canGetReward = CanGetReward();
        DrawClaimed();
        if (IsComplete)
        {
            // Nothing is left to claim: no button takes a press and the panel only opens when asked.
            foreach (var b in rewardButton) b.Interactable = false;
            if (displayText != null) displayText.Value = CompleteText;
            CompleteBanner?.SetActive(true);
            return;
        }
        CompleteBanner?.SetActive(false);
        int d = Day;
        var button = rewardButton[d];
        if (canGetReward)
        {
            if (displayText != null) displayText.Value = ClaimText;
            button.Interactable = true;
            SetPulse(button, true);
            Child(button, 1)?.SetActive(false);
            if (flag)
            {
                DailyRewardPanel?.SetActive(true);
                _menu?.MainMenu?.SetActive(false);
                flag = false;
            }
            return;
        }
        button.Interactable = false;
        SetPulse(button, false);
        if (displayText != null) displayText.Value = Countdown(secondsLeft);
        ClosePanel();
    }

    /// <summary>Covers the buttons of every day up to the current one.</summary>
    public void MyFun()
    {
        for (int i = 0; i <= Day && i < rewardButton.Count; i++) Child(rewardButton[i], 1)?.SetActive(true);
    }

    /// <summary>A day button was pressed: the current day's reward is granted if it is due, and the track moves on.</summary>
    public void GetReward()
    {
        if (IsComplete) return;
        int d = Day;
        MyFun();
        if (RewardEffect != null && canGetReward) Instantiate(RewardEffect);
        rewardButton[d].Interactable = false;
        if (!canGetReward) return;
        Grant(d < DailyRewards.Days.Count ? DailyRewards.Days[d] : DailyRewards.Days[^1]);
        lastRewarded = Now;
        WriteTicks(Keys.LastRewarded, lastRewarded);
        canGetReward = false;
        Store.SetInt(Keys.Day, d + 1);
        // After the last day no countdown closes the panel, so the claim does, as every other claim ends.
        if (IsComplete) ClosePanel();
    }

    private void ClosePanel()
    {
        if (DailyRewardPanel is not { ActiveSelf: true }) return;
        DailyRewardPanel.SetActive(false);
        // Else the player is left on an empty screen after a claim.
        _menu?.MainMenu?.SetActive(true);
    }

    private void Grant(DailyRewardDay day)
    {
        if (day.IsGun) Store.SetInt(Keys.GunBought(day.Gun), 1);
        else Store.AddSafeInt(Keys.ScoreCoins, day.Coins);
        _menu?.UnlockGunsCheck();
    }

    // Claimed days carry their tick; the next day its ribbon.
    private void DrawClaimed()
    {
        int day = Day;
        for (int i = 0; i < rewardButton.Count; i++)
        {
            rewardButton[i].Transform.Find("Claimed")?.GameObject.SetActive(i < day);
            rewardButton[i].Transform.Find("Today")?.GameObject.SetActive(i == day && canGetReward);
        }
    }

    private static void SetPulse(Button button, bool on)
    {
        var pulse = button.GetComponentInChildren<PulseAnimation>(true);
        if (pulse != null) pulse.Enabled = on;
    }

    private static GameObject? Child(Button button, int index) =>
        index < button.Transform.ChildCount ? button.Transform.GetChild(index).GameObject : null;
}
