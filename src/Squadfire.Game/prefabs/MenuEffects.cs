using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The menu's celebration effects, as templates spawned when something is granted (a gun, coins, a daily reward).</summary>
internal static class MenuEffects
{
    /// <summary>A burst of rays behind an icon with a title, over everything, with the coin sound; it removes itself.</summary>
    public static ObjectTemplate Burst(string name, string title, string icon, Color tint) => new(name, () =>
    {
        var canvas = Ui.Canvas(name, 40);
        var root = canvas.GameObject;
        var effect = root.AddComponent<BurstEffect>();
        effect.Sound = SoundSynth.Library.Get("coin");
        var rays = MenuKit.Icon(canvas, "Rays", "burst", UiPlace.Centered(760, 760, 0, -40), tint with { A = 0.45f });
        effect.Rays = rays.RectTransform;
        MenuKit.Icon(canvas, "Icon", icon, UiPlace.Centered(260, 260, 0, -60), tint);
        var text = MenuKit.Label(canvas, "Title", title, UiPlace.Centered(1400, 120, 0, 150), 88f, color: MenuKit.TextMain, bold: true);
        text.Outline = true;
        text.OutlineWidth = 4f;
        return root;
    });

    public static readonly ObjectTemplate GunBought = Burst("GunBoughtEffect", "GUN UNLOCKED!", "gun", MenuKit.Accent);
    public static readonly ObjectTemplate CoinsAdded = Burst("CoinBougth", "COINS ADDED!", "coin", MenuKit.Accent);
    public static readonly ObjectTemplate RewardClaimed = Burst("RewardEffect", "REWARD CLAIMED!", "gift", MenuKit.Accent);
    public static readonly ObjectTemplate TalentUnlocked = Burst("TalentEffect", "NEW RANK!", "medal", MenuKit.Accent);
}
