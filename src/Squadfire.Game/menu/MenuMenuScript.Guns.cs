using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

public sealed partial class MenuMenuScript
{
    /// <summary>The gun list's buttons, named "1", "2", ... by the gun's number, in gun order.</summary>
    public List<GameObject> GunButtons = new();

    /// <summary>The "LOADING AD" overlay over the shop; it calls <see cref="OnFirstGun"/> when it ends.</summary>
    public GameObject? WeaponLoadingPanel;

    /// <summary>The rewarded-video offer that unlocks the gun shown; null while no video service is wired to the menu.</summary>
    public Action? GunVideoOffer;

    // The gun a video was asked for, so the reward unlocks that one whatever is shown when it arrives.
    private int _videoGun = -1;

    /// <summary>The gun the player carries into missions: "Selected_Weapon", where 0 (no choice yet) means gun 2.</summary>
    public int EquippedGun => SelectedGun == 0 ? 2 : SelectedGun;

    private bool IsGun(int index) => index >= 0 && index < Guns.Count && Guns[index] != null;

    private GunPreview? PreviewOf(int index) => IsGun(index) ? Guns[index].GetComponent<GunPreview>() : null;

    private bool Owns(int index) => Store.GetInt(Keys.GunBought(index)) == 1;

    private void OpenWeaponSelection()
    {
        Hide(MainMenu);
        Show(WeaponSelection);
        if (BGMusic != null)
        {
            BGMusic.Stop();
            BGMusic.PlayOneShot(LoadingMusic, 1f);
        }
        PlayClickSound(MenuClick);
        SetAll(Guns, false);
        UnlockGunsCheck();
        if (Store.GetInt(Keys.TutorialForWeapon) == 0) Show(weaponSelectionHand);
        // The overlay hid itself after the last visit; without it no gun would be shown this time.
        Show(WeaponLoadingPanel);
        DrawGunList();
    }

    /// <summary>Shows the lock of every gun not owned ("GunBought" + index reads exactly 1 when owned).</summary>
    public void UnlockGunsCheck()
    {
        for (int i = 0; i < Guns.Count && i < GunLocks.Count; i++)
            GunLocks[i]?.SetActive(!Owns(i));
    }

    /// <summary>Shows the equipped gun's preview (called by the shop's loading overlay when it ends).</summary>
    public void OnFirstGun()
    {
        int gun = EquippedGun;
        if (!IsGun(gun)) return;
        for (int i = 0; i < Guns.Count; i++) Guns[i]?.SetActive(i == gun);
        num = gun;
        // Hiding and showing restarts the highlight's effect on the newly shown gun.
        Hide(GlowOfGuns);
        Show(GlowOfGuns);
        PreviewOf(gun)?.CheckUnlocking();
        DrawGunList();
        // Keyboard and gamepad start on the gun shown.
        if (gun < GunButtons.Count) GunButtons[gun]?.GetComponent<Button>()?.Select();
    }

    /// <summary>A gun of the list was pressed: the selected button's name is the gun's number.</summary>
    public void GunClicked() => GunClicked(Engine.GetSystem<EventSystem>()?.SelectedObject?.Name);

    /// <summary>A gun of the list was pressed: <paramref name="buttonName"/> is the gun's 1-based number in decimal.</summary>
    public void GunClicked(string? buttonName)
    {
        if (!int.TryParse(buttonName, NumberStyles.None, CultureInfo.InvariantCulture, out int a) || !IsGun(a - 1)) return;
        num = a - 1;
        if (num != prev)
        {
            PlayClickSound(GunClick);
            for (int i = 0; i < Guns.Count; i++) Guns[i]?.SetActive(i == num);
            PreviewOf(num)?.CheckUnlocking();
            Hide(GlowOfGuns);
            Show(GlowOfGuns);
            prev = num;
            UnlockGunsCheck();
            DrawGunList();
        }
        if (Store.GetInt(Keys.TutorialForWeapon) == 0)
        {
            Store.SetInt(Keys.TutorialForWeapon, 1);
            Hide(weaponSelectionHand);
        }
    }

    /// <summary>Buys the gun shown with coins, or opens the coin shop when they are short; a gun owned already costs nothing.</summary>
    public void BuyGun()
    {
        var preview = PreviewOf(num);
        // Owned already (a second press in the same frame too): nothing to sell.
        if (preview == null || Owns(num)) return;
        int coins = Store.GetSafeInt(Keys.ScoreCoins);
        int price = preview.GunPriceForCoins;
        PlayClickSound(MenuClick);
        if (coins < price)
        {
            MenuButtonsWork("Shop");
            return;
        }
        Store.SetInt(Keys.GunBought(num), 1);
        preview.isUnlocked = true;
        preview.CheckUnlocking();
        Store.AddSafeInt(Keys.ScoreCoins, -price);
        if (GunBoughtEffect != null) Instantiate(GunBoughtEffect);
        UnlockGunsCheck();
        DrawGunList();
    }

    /// <summary>The video button of the gun shown: remembers the gun, then asks the video service for the video.</summary>
    public void WatchGunVideo()
    {
        if (!IsGun(num) || GunVideoOffer == null) return;
        _videoGun = num;
        GunVideoOffer();
    }

    /// <summary>Reward of the gun video: the gun it was asked for becomes owned, at no cost.</summary>
    public void WatchGunUnlock()
    {
        int gun = _videoGun >= 0 ? _videoGun : num;
        _videoGun = -1;
        var preview = PreviewOf(gun);
        if (preview == null) return;
        Store.SetInt(Keys.GunBought(gun), 1);
        preview.isUnlocked = true;
        // The buttons on show belong to the gun shown.
        (PreviewOf(num) ?? preview).CheckUnlocking();
        UnlockGunsCheck();
        if (GunBoughtEffect != null) Instantiate(GunBoughtEffect);
        DrawGunList();
    }

    /// <summary>The select button of the gun shown: it becomes the mission gun and the map screen opens.</summary>
    public void SelectGun()
    {
        if (!IsGun(num)) return;
        Store.SetInt(Keys.SelectedWeapon, num);
        SelectedGun = Store.GetInt(Keys.SelectedWeapon);
        PlayClickSound(BackButtonClick);
        Hide(WeaponSelection);
        if (BGMusic != null)
        {
            BGMusic.Stop();
            BGMusic.PlayOneShot(MenuMusic, 1f);
        }
        MenuButtonsWork("Campaign");
        UnlockGunsCheck();
        AdCalls.PreloadInterstitial(mediation, Platform);
    }

    /// <summary>"Back" in the gun shop returns to the main menu; other names do nothing.</summary>
    public void WeaponSelectionWork(string ButtonName)
    {
        if (ButtonName != "Back") return;
        PlayClickSound(BackButtonClick);
        Show(MainMenu);
        Hide(WeaponSelection);
        if (BGMusic != null)
        {
            BGMusic.Stop();
            BGMusic.PlayOneShot(MenuMusic, 1f);
        }
        AdCalls.PreloadInterstitial(mediation, Platform);
    }

    // The list's own marks: the gun shown, the gun equipped, and the price of every gun not owned.
    private void DrawGunList()
    {
        for (int i = 0; i < GunButtons.Count; i++)
        {
            var tile = GunButtons[i];
            if (tile == null) continue;
            bool owned = Owns(i);
            SetChild(tile, "Shown", i == num && IsGun(num) && Guns[num].ActiveSelf);
            SetChild(tile, "Equipped", owned && i == EquippedGun);
            SetChild(tile, "Owned", owned && i != EquippedGun);
            var price = tile.Transform.Find("Price");
            if (price != null)
            {
                price.GameObject.SetActive(!owned);
                var text = price.Find("Value")?.GameObject.GetComponent<Text>();
                if (text != null) text.Value = GunPreview.Price(PreviewOf(i)?.GunPriceForCoins ?? 0);
            }
        }
    }

    private static void SetChild(GameObject parent, string name, bool active) => parent.Transform.Find(name)?.GameObject.SetActive(active);
}
