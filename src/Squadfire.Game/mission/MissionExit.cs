using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>Until the mission arrives: shows the chosen level and goes back to the menu by button or Esc.</summary>
public sealed class MissionExit : Behaviour
{
    public Text? LevelText;
    public GameObject? LoadingPanel;
    public GameObject? LoadingBarInner;
    private bool _leaving;

    protected override void Start()
    {
        var map = Maps.ByScene(Scenes.ActiveScene.Name);
        if (LevelText != null && map != null) LevelText.Value = "LEVEL " + (Store.GetSafeInt(map.SelectedLevelKey) + 1);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetAnyGamepadButtonDown(GamepadButton.B)) BackToMenu();
    }

    /// <summary>Loads the menu behind the loading bar (once).</summary>
    public void BackToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        Time.TimeScale = 1f;
        LoadingPanel?.SetActive(true);
        StartRoutine(SceneLoading.WithProgressBar(Scenes, () => Maps.MenuScene, LoadingBarInner, null));
    }
}
