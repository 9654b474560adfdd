using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// On "Scripts": counts kills against the level's target, shows "kills/target", plays the last-enemy cue, runs the
/// level clock once a second and starts the completion once.
/// </summary>
public sealed class EnemyCounterCheck : Behaviour
{
    public int TotalEnemies;
    public bool CompleteFlag = true;
    public Text? EnemyCountText;
    public int KilledEnemies;
    public GameObject? LastEnemy;
    public bool LastEnemyFlag = true;
    public List<float> TimeForLevels = new();
    public Text? TimerText;
    public float RemainingTime;
    public float minutes;
    public int seconds;
    public string min = "", sec = "";

    private GameStatManager? _controller;

    /// <summary>Scene start: the target from the level template itself, the clock from the level's entry.</summary>
    protected override void Start()
    {
        _controller = GetComponent<GameStatManager>() ?? GameStatManager.instance;
        var level = _controller?.CurrentLevel;
        if (_controller == null || level == null)
        {
            // No level to count for (the controller is sending the player back to the menu).
            Enabled = false;
            return;
        }
        TotalEnemies = level.TotalEnemies;
        int index = _controller.SelectedLevel;
        // Whole seconds, so each tick lands on a whole second and the display never reads "01:60".
        RemainingTime = index < TimeForLevels.Count ? MathF.Round(TimeForLevels[index]) : level.ClockSeconds;
        ShowClock();
        Invoke(nameof(DecreamentInTimer), 1f);
    }

    /// <summary>Every frame while enabled: the completion check, the count text and the last-enemy cue.</summary>
    protected override void Update()
    {
        // At or past the target: two kills in one frame (a grenade taking the last two) step over it.
        if (KilledEnemies >= TotalEnemies && CompleteFlag)
        {
            _controller?.MissionAccomplishedFunction();
            CompleteFlag = false;
        }
        if (EnemyCountText != null) EnemyCountText.Value = Math.Min(KilledEnemies, TotalEnemies).ToString(CultureInfo.InvariantCulture) + "/" + TotalEnemies.ToString(CultureInfo.InvariantCulture);
        if (LastEnemyFlag && TotalEnemies == KilledEnemies + 1)
        {
            LastEnemyFlag = false;
            // The cue's source plays when it is switched on.
            var cue = LastEnemy?.GetComponent<AudioSource>();
            if (cue != null) cue.Enabled = true;
        }
    }

    /// <summary>The clock tick, once a second of game time: one second less, shown as minutes and seconds.</summary>
    public void DecreamentInTimer()
    {
        RemainingTime -= 1f;
        ShowClock();
        Invoke(nameof(DecreamentInTimer), 1f);
    }

    private void ShowClock()
    {
        minutes = MathF.Floor(RemainingTime / 60f);
        seconds = (int)MathF.Round(RemainingTime % 60f, MidpointRounding.ToEven);
        min = minutes < 10f ? "0" + minutes.ToString(CultureInfo.InvariantCulture) : minutes.ToString(CultureInfo.InvariantCulture);
        sec = seconds <= 9 ? "0" + seconds.ToString(CultureInfo.InvariantCulture) : seconds.ToString(CultureInfo.InvariantCulture);
        if (TimerText != null) TimerText.Value = min + ":" + sec;
    }
}
