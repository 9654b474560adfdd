using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A clock of the menu that grants something once per interval (the daily reward, the energy refill). The last grant
/// is stored as a decimal count of 100-nanosecond ticks of local time, so the interval runs on while the game is closed.
/// </summary>
public abstract class RewardClock : Behaviour
{
    public int secondsToWait = 10;
    public bool canGetReward = true;
    public ulong lastRewarded;
    public ulong difference;
    public ulong milisec;
    public float milisecToWait;
    public float secondsLeft;

    /// <summary>The local time now in ticks, from the platform clock.</summary>
    protected ulong Now => (ulong)Engine.Clock.Now.Ticks;

    /// <summary>True when the interval since the last grant has passed. A clock set back before it wraps round, so it is due.</summary>
    public virtual bool CanGetReward()
    {
        difference = unchecked(Now - lastRewarded);
        milisec = difference / 10000;
        milisecToWait = unchecked(secondsToWait * 1000);
        secondsLeft = (milisecToWait - milisec) / 1000f;
        return secondsLeft < 0f;
    }

    /// <summary>Reads a stored tick string; one that does not parse counts as "0" (a grant is due) and says so in the log.</summary>
    protected ulong ReadTicks(string key)
    {
        var stored = Store.GetString(key);
        if (ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)) return ticks;
        Log.Warning($"'{key}' holds \"{stored}\", not a tick count: taken as 0, so the next grant is due now");
        return 0;
    }

    /// <summary>Stores a tick count in the form <see cref="ReadTicks"/> reads.</summary>
    protected void WriteTicks(string key, ulong ticks) => Store.SetString(key, ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Time left as the countdown shows it: hours, minutes and seconds of at least two digits each, to the nearest
    /// second (59.6 s reads "00h 01m 00s").
    /// </summary>
    public static string Countdown(float seconds)
    {
        long total = (long)MathF.Round(MathF.Max(0f, seconds), MidpointRounding.AwayFromZero);
        long h = total / 3600, m = total % 3600 / 60, s = total % 60;
        return h.ToString("00", CultureInfo.InvariantCulture) + "h " + m.ToString("00", CultureInfo.InvariantCulture) + "m "
            + s.ToString("00", CultureInfo.InvariantCulture) + "s";
    }
}
