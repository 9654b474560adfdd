/*
 * Builds the dialog once and hands the parts that change later to PlayerTalents: the tiles, the
 * price label, the hint label and the unlock effect. Nothing here reads the player's progress, so
 * every tile starts with its locked look and the price starts at the first entry of the price
 * table. Presses travel the other way: a tile reports its index to TalentPressed, the unlock
 * button calls UnlocksTalent, and closing goes through the menu script.
 */
using System.Globalization;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The talents dialog: six ranks in a row with their states, the price of the next one and its unlock button.</summary>
internal static class TalentsPanel
{
    public static GameObject Build(Canvas canvas, MenuMenuScript m, PlayerTalents talents)
    {
        var (panel, box, _) = MenuKit.Dialog(canvas, "TalentsPanel", "TALENTS", "talent", new Vector2(1560, 720),
            () => m.MenuButtonsWork("TalentsClose"), "TalentsCloseButton");
        MenuKit.Label(box, "Body", "Earn your ranks, one after another. They go on your service record; they do not change a mission.",
            UiPlace.At(60, 130, 1440, 50), 30f, TextAnchor.MiddleLeft, MenuKit.Dim);

        // Six tiles and five gaps take 6 * 220 + 5 * 24 = 1440, so x0 is (1560 - 1440) / 2 = 60,
        // in line with the text above and the row below. The 6 is fixed while the loop follows the
        // table: a seventh tile would start at 60 + 6 * 244 = 1524 and run past the dialog's edge.
        const float w = 220f, h = 300f, gap = 24f;
        float x0 = (1560f - (6 * w + 5 * gap)) / 2f;
        for (int i = 0; i < Talents.All.Count; i++)
        {
            // A for loop has one shared variable, so a listener capturing i would see its final
            // value; the copy keeps each tile's own index.
            int index = i;
            var tile = BuildTalent(box, Talents.All[i], new Vector2(x0 + i * (w + gap), 200), new Vector2(w, h));
            tile.GetComponent<Button>()!.OnClick.AddListener(() => talents.TalentPressed(index));
            // Added in table order, so a tile's place in an initially empty list equals its talent
            // index.
            talents.TalentsButton.Add(tile);
        }

        var buyRow = Ui.Image(box, "Buy", UiPlace.At(60, 540, 1440, 140), MenuKit.Strip);
        buyRow.RaycastTarget = false;
        MenuKit.Label(buyRow, "Label", "NEXT RANK", UiPlace.Anchored(UiAnchor.Left, new(40, 0), new(300, 60)), 38f, TextAnchor.MiddleLeft, bold: true);
        MenuKit.Icon(buyRow, "Coin", "coin", UiPlace.Anchored(UiAnchor.Left, new(330, 0), new(64, 64)), MenuKit.Accent);
        talents.TalentPrice = MenuKit.Label(buyRow, "TalentPrice", ShopPrices.Talents[0].ToString(CultureInfo.InvariantCulture),
            UiPlace.Anchored(UiAnchor.Left, new(410, 0), new(300, 80)), 60f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        talents.HintText = MenuKit.Label(buyRow, "Hint", "", UiPlace.Anchored(UiAnchor.Left, new(700, 0), new(340, 80)), 28f, TextAnchor.MiddleLeft, MenuKit.Dim);
        var buy = MenuKit.Button(buyRow, "UnlockTalentButton", "UNLOCK", "check", UiPlace.Anchored(UiAnchor.Right, new(-30, 0), new(360, 100)), MenuKit.Go,
            talents.UnlocksTalent, 46f);
        talents.TalentEffect = MenuEffects.TalentUnlocked;
        panel.GameObject.AddComponent<PanelFocus>().First = buy;
        return panel.GameObject;
    }

    // Children by position, for a bought talent 0 hidden, 1 shown, 2 hidden, 3 shown, 4 shown: the locked face, the
    // earned face, the lock, the tick and the "earned" strip; then its name and text.
    private static GameObject BuildTalent(Component box, TalentInfo talent, Vector2 at, Vector2 size)
    {
        var tile = Ui.Image(box, talent.Name, UiPlace.At(at.X, at.Y, size.X, size.Y), MenuKit.Steel);
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        button.Colors = MenuKit.Tints;

        // The order of creation sets the child positions listed above, so a new child belongs
        // after the existing ones.
        var locked = MenuKit.Icon(tile, "LockedFace", talent.Icon, UiPlace.At(size.X / 2f - 60, 30, 120, 120), new Color(0.42f, 0.44f, 0.47f));
        locked.GameObject.AddComponent<PulseAnimation>().Enabled = false;
        // Same place and size as the locked face, so swapping which one is active only appears to
        // recolour the icon.
        MenuKit.Icon(tile, "EarnedFace", talent.Icon, UiPlace.At(size.X / 2f - 60, 30, 120, 120), MenuKit.Accent).GameObject.SetActive(false);
        MenuKit.Icon(tile, "Lock", "lock", UiPlace.At(size.X - 52, 12, 40, 40), MenuKit.Dim);
        MenuKit.Icon(tile, "Tick", "check", UiPlace.At(size.X - 56, 10, 46, 46), new Color(0.45f, 0.85f, 0.35f)).GameObject.SetActive(false);
        // Starts at 300 - 46 = 254, just below the text, which ends at 206 + 44 = 250.
        var earned = Ui.Image(tile, "Earned", UiPlace.At(0, size.Y - 46, size.X, 46), MenuKit.Go);
        earned.RaycastTarget = false;
        MenuKit.Label(earned, "Text", "EARNED", UiPlace.Stretch(), 26f, bold: true);
        earned.GameObject.SetActive(false);
        MenuKit.Label(tile, "Name", talent.Name, UiPlace.At(4, 165, size.X - 8, 44), 30f, bold: true);
        MenuKit.Label(tile, "Text", talent.Text, UiPlace.At(8, 206, size.X - 16, 44), 22f, color: MenuKit.Dim);
        MenuKit.Pressable(tile);
        return tile.GameObject;
    }
}
