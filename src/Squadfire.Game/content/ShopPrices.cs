namespace Squadfire.Game;

/// <summary>What the menu's shops charge and give: gun prices, the talents and their prices, the daily reward track.</summary>
public static class ShopPrices
{
    /// <summary>Coin price of each gun by slot (0 to 14); 0 for the guns every player starts with.</summary>
    public static readonly IReadOnlyList<int> Guns =
    [
        0, 1500, 0, 3000, 4500, 6000, 8000, 9000, 10000, 12000, 15000, 11000, 16000, 18000, 25000,
    ];

    /// <summary>Price of the next talent by the number already bought (0 to 5); six is the last.</summary>
    public static readonly IReadOnlyList<int> Talents = [2000, 4000, 8000, 12000, 16000, 20000];

    /// <summary>The price of the next talent, or null once all of them are bought.</summary>
    public static int? NextTalent(int bought) => bought >= 0 && bought < Talents.Count ? Talents[bought] : null;
}

/// <summary>One talent: its name, the icon drawn for it and what it is.</summary>
public sealed record TalentInfo(string Name, string Icon, string Text);

/// <summary>The six talents in the order they are bought. They are ranks on the player's record: they change nothing in a mission.</summary>
public static class Talents
{
    public static readonly IReadOnlyList<TalentInfo> All =
    [
        new("PRIVATE", "rank1", "Your first stripe"),
        new("CORPORAL", "rank2", "Two stripes up"),
        new("SERGEANT", "rank3", "Leads a fire team"),
        new("LIEUTENANT", "rank4", "An officer's bar"),
        new("CAPTAIN", "rank5", "Two bars of rank"),
        new("COMMANDER", "rank6", "The squad's star"),
    ];
}

/// <summary>What one day of the daily reward track gives: coins, or a gun by slot.</summary>
public sealed record DailyRewardDay(int Coins, int Gun = -1)
{
    /// <summary>True when the day unlocks a gun rather than paying coins.</summary>
    public bool IsGun => Gun >= 0;
}

/// <summary>The seven days of the daily reward track, by day index; the week ends with the largest purse.</summary>
public static class DailyRewards
{
    public static readonly IReadOnlyList<DailyRewardDay> Days =
    [
        new(5000),
        new(0, 13),
        new(15000),
        new(0, 9),
        new(20000),
        new(0, 1),
        new(30000),
    ];
}
