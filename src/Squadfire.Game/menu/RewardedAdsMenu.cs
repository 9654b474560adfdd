using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The menu's rewarded offers and advert placements, added to the built menu: the offer component on the menu's
/// controller object, the coin shop's six video offers, a video unlock on each locked map, a video level on each level
/// page, and the medium rectangle on the dialogs that leave its corner free.
/// </summary>
public static class RewardedAdsMenu
{
    /// <summary>The coin shop's offers: number, what it gives, its picture.</summary>
    private static readonly (int Offer, string Amount, string Unit, string Icon)[] ShopOffers =
    [
        (ShowRewardedAd.FreeCoins, "100", "COINS", "coin"),
        (ShowRewardedAd.MegaCoins, "1000", "COINS", "coin"),
        (ShowRewardedAd.Medi1Offer, "20", "HEALTH KITS", "medkit"),
        (ShowRewardedAd.Medi2Offer, "35", "HEALTH KITS", "medkit"),
        (ShowRewardedAd.Medi3Offer, "60", "HEALTH KITS", "medkit"),
        (ShowRewardedAd.Medi4Offer, "20 + 25", "KITS + GRENADES", "grenade"),
    ];

    /// <summary>Called by the menu's scene builder once every panel exists.</summary>
    public static ShowRewardedAd Build(MenuMenuScript m)
    {
        var engine = m.GameObject.Engine;
        RewardedAdsTemplates.Register(engine.Templates);
        var offers = m.GameObject.AddComponent<ShowRewardedAd>();
        m.CoinBougth ??= engine.Templates.Load(RewardedAdsTemplates.CoinsWinTemplate);
        // The shop shows its video button only when there is a service to play the video.
        if (AdCalls.CanCall(engine.FindObjectOfType<MediationHandler>(), engine.Platform)) m.GunVideoOffer = offers.RewardedGunGive;

        if (m.ShopPanel != null) BuildCoinShop(m.ShopPanel, offers);
        for (int i = 0; i < m.ModeButtons.Count; i++) AddMapUnlock(m, offers, m.ModeButtons[i]);
        foreach (var page in m.LevelMapsForLevelSelection) AddLevelUnlock(page, offers);
        foreach (var dialog in new[] { m.Quit, m.RateusPanel })
            dialog?.AddComponent<ShowMediumRectangle>();
        return offers;
    }

    private static Action OfferButton(ShowRewardedAd offers, int offer) => offer switch
    {
        ShowRewardedAd.FreeCoins => offers.FreeRewardedGive,
        ShowRewardedAd.MegaCoins => offers.RewardedMegaGive,
        ShowRewardedAd.Medi1Offer => offers.RewardMediGive_1,
        ShowRewardedAd.Medi2Offer => offers.RewardMediGive_2,
        ShowRewardedAd.Medi3Offer => offers.RewardMediGive_3,
        _ => offers.RewardMediGive_4,
    };

    // A grid of six offer cards, each with its watch button, in the shop's offer area (or its box when it has none).
    private static void BuildCoinShop(GameObject shop, ShowRewardedAd offers)
    {
        var area = shop.Transform.Find("Box/Offers")?.GameObject.GetComponent<RectTransform>();
        UiPlace gridPlace = UiPlace.Stretch();
        if (area == null)
        {
            area = shop.Transform.Find("Box")?.GameObject.GetComponent<RectTransform>();
            if (area == null) return;
            gridPlace = UiPlace.At(40, 148, 1030, 370);
        }
        var grid = Ui.Node(area, "VideoOffers", gridPlace);
        var size = grid.Rect.Size;
        const float gap = 24f;
        float w = (size.X - 2 * gap) / 3f, h = MathF.Min(190f, (size.Y - gap) / 2f);
        for (int i = 0; i < ShopOffers.Length; i++)
        {
            var (offer, amount, unit, icon) = ShopOffers[i];
            int col = i % 3, row = i / 3;
            var card = Ui.Image(grid, "Offer" + offer, UiPlace.At(col * (w + gap), row * (h + gap), w, h),
                offer == ShowRewardedAd.MegaCoins ? new Color(0.3f, 0.22f, 0.08f, 0.95f) : MenuKit.Strip);
            card.RaycastTarget = false;
            var tint = icon == "medkit" ? new Color(0.9f, 0.3f, 0.28f) : icon == "grenade" ? new Color(0.55f, 0.7f, 0.35f) : MenuKit.Accent;
            MenuKit.Icon(card, "Icon", icon, UiPlace.At(18, 14, 78, 78), tint);
            MenuKit.Label(card, "Amount", amount, UiPlace.At(108, 10, w - 120, 52), amount.Length > 4 ? 40f : 50f, TextAnchor.MiddleLeft, MenuKit.TextMain, true);
            MenuKit.Label(card, "Unit", unit, UiPlace.At(108, 58, w - 116, 34), 24f, TextAnchor.MiddleLeft, MenuKit.Dim, true);
            // Under the button: seen only when the button has gone for want of a network.
            var buttonPlace = UiPlace.At(20, h - 74, w - 40, 60);
            MenuKit.Label(card, "Offline", "NO CONNECTION", buttonPlace, 26f, color: MenuKit.Dim, bold: true);
            var watch = MenuKit.Button(card, "WatchButton", "WATCH", "play", buttonPlace, MenuKit.Go, OfferButton(offers, offer), 30f);
            watch.GameObject.AddComponent<CheckInternet>();
        }
    }

    // Inside a locked map's overlay, so it goes when the map opens.
    private static void AddMapUnlock(MenuMenuScript m, ShowRewardedAd offers, GameObject? card)
    {
        var overlay = card?.Transform.Find("Lock")?.GameObject.GetComponent<RectTransform>();
        if (card == null || overlay == null || !int.TryParse(card.Name.AsSpan("Map".Length), out int map)) return;
        var unlock = MenuKit.Button(overlay, "UnlockVideoButton", "UNLOCK", "play", UiPlace.Anchored(UiAnchor.Bottom, new(0, -36), new(320, 84)), MenuKit.Go, () =>
        {
            m.LockClick(map);
            offers.ModeUnlock_Rewarded();
        }, 32f);
        unlock.GameObject.AddComponent<CheckInternet>();
    }

    private static void AddLevelUnlock(GameObject page, ShowRewardedAd offers)
    {
        var side = page.Transform.Find("MapInfo")?.GameObject.GetComponent<RectTransform>();
        if (side == null) return;
        var more = MenuKit.Button(side, "LevelUnlockVideoButton", "+1 LEVEL", "play", UiPlace.Anchored(UiAnchor.Bottom, new(0, -30), new(400, 86)), MenuKit.Go,
            offers.Level_Unlock_Rewarded, 32f);
        more.GameObject.AddComponent<CheckInternet>();
    }
}
