using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

public sealed partial class MenuMenuScript
{
    /// <summary>Reads the four unlocked-level keys and redraws every level page and the three locked map buttons.</summary>
    public void UnlockLevels()
    {
        UnlockedLevel_Map1 = Store.GetSafeInt(Keys.UnlockedLevelMap1);
        UnlockedLevel_Map2 = Store.GetSafeInt(Keys.UnlockedLevelMap2);
        UnlockedLevel_Map4 = Store.GetSafeInt(Keys.UnlockedLevelMap4);
        UnlockedLevel_Map5 = Store.GetSafeInt(Keys.UnlockedLevelMap5);

        DrawLevelPage(LevelButtons_Map2, UnlockedLevel_Map1);
        DrawLevelPage(LevelButtons_Map1, UnlockedLevel_Map2);
        DrawLevelPage(LevelButtons_Map3, UnlockedLevel_Map4);
        DrawLevelPage(LevelButtons_Map4, UnlockedLevel_Map5);

        if (Store.GetInt(Keys.UnlockedLevelMap5) > 4 || Store.GetInt(Keys.Map3Unlocked) == 1) OpenModeButton(2);
        if (Store.GetInt(Keys.UnlockedLevelMap2) > 4 || Store.GetInt(Keys.Map4Unlocked) == 1) OpenModeButton(0);
        if (Store.GetInt(Keys.UnlockedLevelMap4) > 4 || Store.GetInt(Keys.Map5Unlocked) == 1) OpenModeButton(1);
    }

    private void DrawLevelPage(List<GameObject> buttons, int unlocked)
    {
        for (int i = 0; i <= unlocked && i <= 24 && i < buttons.Count; i++)
        {
            var b = buttons[i];
            SetInteractable(b, true);
            var face = Child(b, 0);
            Show(face);
            SetFaceAnimation(face, false);
            Hide(Child(b, 2));
            var number = Child(b, 1)?.GetComponent<Text>();
            if (number != null) number.Color = TextColor;
        }
        foreach (var b in buttons) Hide(Child(b, 3));
        // Past the end of the list (the last level unlocked) no marker shows and the other maps are still drawn.
        if (unlocked >= -1 && unlocked + 1 < buttons.Count) Show(Child(buttons[unlocked + 1], 3));
        if (unlocked is >= 0 and <= 24 && unlocked < buttons.Count)
        {
            var face = Child(buttons[unlocked], 0);
            SetFaceAnimation(face, true);
            Hide(face);
            Show(face);
        }
        FocusNextLevel(buttons, unlocked);
    }

    // Keyboard and gamepad focus starts on the next level to play when the page opens, not on level 1. The last
    // level's parent is the page: the tutorial lifts only the first one out of it.
    private static void FocusNextLevel(List<GameObject> buttons, int unlocked)
    {
        if (buttons.Count == 0) return;
        var focus = buttons[^1].Transform.Parent?.GameObject.GetComponent<PanelFocus>();
        var next = buttons[Math.Clamp(unlocked, 0, buttons.Count - 1)].GetComponent<Button>();
        if (focus != null && next != null) focus.First = next;
    }

    private void OpenModeButton(int index)
    {
        if (index >= ModeButtons.Count || ModeButtons[index] == null) return;
        SetInteractable(ModeButtons[index], true);
        Hide(Child(ModeButtons[index], 1));
    }

    private static GameObject? Child(GameObject? go, int index) =>
        go != null && index < go.Transform.ChildCount ? go.Transform.GetChild(index).GameObject : null;

    private static void SetInteractable(GameObject go, bool value)
    {
        var button = go.GetComponent<Button>();
        if (button != null) button.Interactable = value;
    }

    private static void SetFaceAnimation(GameObject? face, bool on)
    {
        var anim = face?.GetComponent<PulseAnimation>();
        if (anim != null) anim.Enabled = on;
    }

    /// <summary>Redraws the completion texts and rings of the four maps and the overall ones.</summary>
    public void SetCompletePercentage()
    {
        float f1 = UnlockedLevel_Map1 / 24f, f2 = UnlockedLevel_Map2 / 24f, f4 = UnlockedLevel_Map4 / 24f, f5 = UnlockedLevel_Map5 / 24f;
        ShowCompletion(Percentage1, PercentageCircle1, f1);
        ShowCompletion(Percentage2, PercentageCircle2, f2);
        ShowCompletion(Percentage4, PercentageCircle4, f4);
        ShowCompletion(Percentage5, PercentageCircle5, f5);
        ShowCompletion(PercentageMain, PercentageCircleMain, (f1 + f2 + f4 + f5) / 4f,
            (f1 * 100f + f2 * 100f + f4 * 100f + f5 * 100f) / 4f);
    }

    private static void ShowCompletion(Text? text, GameObject? ring, float fraction) => ShowCompletion(text, ring, fraction, fraction * 100f);

    private static void ShowCompletion(Text? text, GameObject? ring, float fraction, float percent)
    {
        var image = ring?.GetComponent<Image>();
        if (image != null) image.FillAmount = fraction;
        if (text != null) text.Value = PercentText(percent);
    }

    /// <summary>
    /// A completion value as the menu shows it: the nearest whole number (halves go up) and "%". The unlocked
    /// level can pass 24, so the text is capped at 100%.
    /// </summary>
    public static string PercentText(float percent)
    {
        int whole = (int)MathF.Floor(percent + 0.5f);
        return Math.Clamp(whole, 0, 100).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Map screen buttons: 1 to 4 open that map's level page, 5 goes back; others only click.</summary>
    public void ModeSelectionButtonsWork(int ButtonName)
    {
        PlayClickSound(MenuClick);
        if (ButtonName is >= 1 and <= 4)
        {
            Store.SetInt(Keys.SelectedMap, ButtonName);
            Show(LevelSelection);
            Hide(ModeSelection);
            OpenSelectedLevelSelectionMap(Store.GetInt(Keys.SelectedMap));
        }
        else if (ButtonName == 5)
        {
            PlayClickSound(BackButtonClick);
            Hide(ModeSelection);
            Show(MainMenu);
        }
    }

    /// <summary>Shows the level page of map <paramref name="SelectedMap"/> (1 to 4) and its highlight, then redraws the levels.</summary>
    public void OpenSelectedLevelSelectionMap(int SelectedMap)
    {
        for (int i = 0; i < LevelMapsForLevelSelection.Count; i++)
            LevelMapsForLevelSelection[i]?.SetActive(SelectedMap == i + 1);
        SelectModeGlow(SelectedMap - 1);
        UnlockLevels();
    }

    /// <summary>Shows highlight <paramref name="num"/> of <see cref="ModesGlow"/> and hides the others.</summary>
    public void SelectModeGlow(int num)
    {
        for (int i = 0; i < ModesGlow.Count; i++) ModesGlow[i]?.SetActive(i == num);
    }

    /// <summary>"Back" on the level page returns to the map screen; other names do nothing.</summary>
    public void LevelSelectionButtonWork(string ButtonName)
    {
        if (ButtonName != "Back") return;
        PlayClickSound(BackButtonClick);
        Hide(LevelSelection);
        Show(ModeSelection);
    }

    /// <summary>A level button (index 0 to 24): records the level and map, spends one energy and schedules the load.</summary>
    public void SelectLevel(int Num)
    {
        PlayClickSound(LevelSelectionClick);
        var map = Maps.ByNumber(Store.GetInt(Keys.SelectedMap));
        if (map != null)
        {
            Store.SetInt(map.SelectedLevelKey, Num);
            SelectedMode = map.Scene;
        }
        Show(LoaindPanel);
        if (BGMusic != null)
        {
            BGMusic.Stop();
            BGMusic.PlayOneShot(LoadingMusic, 1f);
        }
        Store.AddSafeInt(Keys.Energy, -1);
        Invoke(Num != 0 ? nameof(LoadGamePlayScene) : nameof(LoadCutScene), 2f);
        AdCalls.PreloadInterstitial(mediation, Platform);
    }

    /// <summary>Records which locked map button (1 to 3) was pressed, for the map-unlock video.</summary>
    public void LockClick(int click) => ButtonName = click;

    /// <summary>Reward of the map-unlock video: opens the map button last pressed.</summary>
    public void WatchVideoModeUnlock()
    {
        switch (ButtonName)
        {
            case 1: Store.SetInt(Keys.Map4Unlocked, 1); break;
            case 2: Store.SetInt(Keys.Map5Unlocked, 1); break;
            case 3: Store.SetInt(Keys.Map3Unlocked, 1); break;
        }
        UnlockLevels();
    }

    /// <summary>Reward of the level-unlock video: opens one more level on the map whose page is open.</summary>
    public void UnlokLevelAfterReward()
    {
        var map = Maps.ByNumber(Store.GetInt(Keys.SelectedMap));
        if (map != null) Store.AddSafeInt(map.UnlockedLevelKey, 1);
        UnlockLevels();
        SetCompletePercentage();
    }
}
