/*
 * Builds the daily reward dialog and hands its pieces to the DailyRewardPoints object that runs
 * it. Build makes the dialog frame, lays out one tile per entry of DailyRewards.Days through
 * BuildDay, then passes over the tile buttons, the panel, the completion banner, the claim effect
 * and the waiting time. Every tile starts neutral: its button is disabled and its cover, claimed
 * mark and ribbon are hidden, so a day's state appears only once those are switched on. Closing
 * the dialog hides the panel and shows the main menu again.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The daily reward dialog: seven day buttons in a row, each with its reward, its cover and its claimed mark.</summary>
internal static class DailyRewardPanel
{
    public static GameObject Build(Canvas canvas, MenuMenuScript m, DailyRewardPoints daily)
    {
        // Declared before the dialog exists because the close handler captures the variable, not
        // its value; it is filled in right after Dialog returns, before a player can press close.
        GameObject? panelGo = null;
        var (panel, box, close) = MenuKit.Dialog(canvas, "DailyRewardPanel", "DAILY REWARD", "gift", new Vector2(1560, 640), () =>
        {
            m.PlayClickSound(m.BackButtonClick);
            panelGo!.SetActive(false);
            m.MainMenu?.SetActive(true);
        }, "DailyRewardCloseButton");
        panelGo = panel.GameObject;
        MenuKit.Label(box, "Body", "A new reward every day, seven days in a row. Come back tomorrow for the next one!",
            UiPlace.At(60, 130, 1440, 50), 32f, TextAnchor.MiddleLeft, MenuKit.Dim);

        // Tall enough for the claim ribbon to sit under the reward's words, not over them.
        const float w = 196f, h = 340f, gap = 16f;
        // Centres the row in the 1560-wide box: 7 * 196 + 6 * 16 = 1468, which leaves 46 on each
        // side. The 7 is fixed while the loop follows Days.Count, so a different number of days
        // needs this sum changed too.
        float x0 = (1560f - (7 * w + 6 * gap)) / 2f;
        for (int i = 0; i < DailyRewards.Days.Count; i++)
        {
            var tile = BuildDay(box, i, new Vector2(x0 + i * (w + gap), 200), new Vector2(w, h));
            // All tiles share one handler that is given no day number. The buttons join the list
            // in day order, so that order has to be kept.
            tile.OnClick.AddListener(daily.GetReward);
            daily.rewardButton.Add(tile);
        }

        // The tiles end at 200 + 340 = 540, so the banner at 556 clears them by 16.
        var banner = Ui.Image(box, "TrackComplete", UiPlace.At(60, 556, 1440, 70), MenuKit.Go);
        banner.RaycastTarget = false;
        MenuKit.Icon(banner, "Icon", "check", UiPlace.Anchored(UiAnchor.Left, new(24, 0), new(56, 56)));
        MenuKit.Label(banner, "Text", "WEEK COMPLETE! Every reward of the track is yours.", UiPlace.Stretch(), 38f, bold: true);
        banner.GameObject.SetActive(false);

        daily.DailyRewardPanel = panelGo;
        daily.CompleteBanner = banner.GameObject;
        daily.RewardEffect = MenuEffects.RewardClaimed;
        // One day in seconds, 86400.
        daily.secondsToWait = 24 * 60 * 60;
        panelGo.AddComponent<PanelFocus>().First = close;
        return panelGo;
    }

    // Children by position: 0 the face (with its pulse), 1 the cover, then the claimed mark and the "today" ribbon.
    private static Button BuildDay(Component box, int day, Vector2 at, Vector2 size)
    {
        var reward = DailyRewards.Days[day];
        bool last = day == DailyRewards.Days.Count - 1;
        var tile = Ui.Image(box, "Day" + (day + 1), UiPlace.At(at.X, at.Y, size.X, size.Y), last ? new Color(0.45f, 0.32f, 0.1f) : MenuKit.Steel);
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        button.Colors = MenuKit.Tints;
        button.Interactable = false;

        // Creation order sets the child positions listed above: a node added before the face or
        // the cover would shift them.
        var face = Ui.Node(tile, "Face", UiPlace.Stretch());
        face.GameObject.AddComponent<PulseAnimation>().Enabled = false;
        MenuKit.Label(face, "Title", "DAY " + (day + 1), UiPlace.At(0, 14, size.X, 44), 34f, bold: true);
        if (reward.IsGun)
        {
            var stats = Weapons.Table[reward.Gun];
            // A light plate behind the picture: most guns are dark.
            Ui.Image(face, "Plate", UiPlace.At(10, 76, size.X - 20, 118), new Color(0.62f, 0.66f, 0.7f)).RaycastTarget = false;
            var picture = Ui.Image(face, "Picture", UiPlace.At(14, 80, size.X - 28, 110), Color.White, WeaponsBuild.Picture(stats));
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            MenuKit.Label(face, "Amount", stats.Name.ToUpperInvariant(), UiPlace.At(4, 205, size.X - 8, 40), 24f, color: MenuKit.Accent, bold: true);
            MenuKit.Label(face, "Kind", "NEW GUN", UiPlace.At(4, 245, size.X - 8, 34), 22f, color: MenuKit.Dim, bold: true);
        }
        else
        {
            // The burst and the smaller coin share a centre: the coin is 34 smaller, so it starts
            // 17 further right and 17 lower.
            MenuKit.Icon(face, "Picture", last ? "burst" : "coin", UiPlace.At(size.X / 2f - 55, 80, 110, 110), MenuKit.Accent);
            if (last) MenuKit.Icon(face, "Coin", "coin", UiPlace.At(size.X / 2f - 38, 97, 76, 76), MenuKit.Accent);
            // The invariant culture keeps the number's format independent of the device's
            // language.
            MenuKit.Label(face, "Amount", GunPreview.Price(reward.Coins, System.Globalization.CultureInfo.InvariantCulture), UiPlace.At(4, 205, size.X - 8, 44), 36f,
                color: MenuKit.Accent, bold: true);
            MenuKit.Label(face, "Kind", last ? "BIG PRIZE" : "COINS", UiPlace.At(4, 245, size.X - 8, 34), 22f, color: MenuKit.Dim, bold: true);
        }

        var cover = Ui.Image(tile, "Cover", UiPlace.Stretch(), new Color(0.02f, 0.02f, 0.03f, 0.55f));
        // Lets presses pass through the cover to the tile's button.
        cover.RaycastTarget = false;
        cover.GameObject.SetActive(false);
        var claimed = Ui.Node(tile, "Claimed", UiPlace.Stretch());
        MenuKit.Icon(claimed, "Check", "check", UiPlace.At(size.X / 2f - 50, 90, 100, 100), new Color(0.45f, 0.85f, 0.35f));
        var stamp = Ui.Image(claimed, "Stamp", UiPlace.At(0, size.Y - 50, size.X, 50), MenuKit.Go);
        stamp.RaycastTarget = false;
        MenuKit.Label(stamp, "Text", "CLAIMED", UiPlace.Stretch(), 26f, bold: true);
        claimed.GameObject.SetActive(false);
        // Takes the same strip as the claimed stamp, y 290 to 340, and is created later, so
        // showing both would put this ribbon over the stamp.
        var today = Ui.Image(tile, "Today", UiPlace.At(0, size.Y - 50, size.X, 50), MenuKit.Accent);
        today.RaycastTarget = false;
        MenuKit.Label(today, "Text", "CLAIM!", UiPlace.Stretch(), 28f, color: Color.Black, bold: true);
        today.GameObject.SetActive(false);
        MenuKit.Pressable(tile);
        return button;
    }
}
