using System.Globalization;
using System.Text.Json;

namespace Squadfire.Game;

/// <summary>How a bot's result is written: one line for a person, one JSON line for a program that ran it.</summary>
public static class AutoPlayReport
{
    /// <summary>The JSON form: the result's own property names, read back whatever their case.</summary>
    public static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    /// <summary>"DockyardM1 level 3: cleared in 46 s of 210, 12 damage taken, 80 shots, 35 hits, 4 headshots, 6 kills, 590 coins".</summary>
    public static string Describe(AutoPlayResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Scene} level {r.Level}: {(r.Cleared ? "cleared" : "failed")} in {r.TimeUsed:0} s of {r.ClockSeconds}, {r.DamageTaken:0} damage taken, " +
        $"{r.Shots} shots, {r.Hits} hits, {r.Headshots} headshots, {r.Kills} kills, {r.Coins} coins, {r.KitsUsed} kits, {r.GrenadesThrown} grenades");

    public static string ToJson(AutoPlayResult r) => JsonSerializer.Serialize(r, Json);
}
