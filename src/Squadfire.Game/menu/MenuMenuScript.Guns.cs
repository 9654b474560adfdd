using Squadfire.Engine;

namespace Squadfire.Game;

public sealed partial class MenuMenuScript
{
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
    }

    /// <summary>Shows the lock of every gun not owned ("GunBought" + index reads exactly 1 when owned).</summary>
    public void UnlockGunsCheck()
    {
        for (int i = 0; i < Guns.Count && i < GunLocks.Count; i++)
            GunLocks[i]?.SetActive(Store.GetInt(Keys.GunBought(i)) != 1);
    }

    /// <summary>Shows the chosen gun's preview (called by the shop's loading overlay when it ends).</summary>
    public void OnFirstGun()
    {
        for (int i = 0; i < Guns.Count; i++) Guns[i]?.SetActive(i == SelectedGun);
        num = SelectedGun;
        // Hiding and showing restarts the highlight's effect on the newly shown gun.
        Hide(GlowOfGuns);
        Show(GlowOfGuns);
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
}
