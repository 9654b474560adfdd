using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// Keyboard and gamepad for the mission's screens: the pause input (Esc, Start) pauses and resumes, the health-kit action
/// (H or the gamepad's Back by default, rebindable) uses a health kit, and the mouse is let go whenever a full-screen panel
/// is up so its buttons can be clicked.
/// </summary>
public sealed class MissionKeys : Behaviour
{
    public GameStatManager? Controller;
    public GameObject? SettingsPanel;

    protected override void Start() => GameActions.Define(Input.Bindings);

    protected override void Update()
    {
        var c = Controller;
        // Keys under a full-screen advert are the advert's.
        if (c == null || AdCalls.AdCoversGame(Engine)) return;
        bool panelUp = PanelUp(c);
        if (panelUp) Input.CursorLocked = false;
        if (c.Leaving || c.Completed || c.Failed) return;
        // The settings screen over the pause panel takes its own Esc, B and Start.
        if (SettingsMenu.Blocks(Engine)) return;

        if (Input.GetButtonDown(InputNames.Pause))
        {
            if (On(c.PausePanel))
            {
                if (On(SettingsPanel)) SettingsPanel!.SetActive(false);
                else c.Resume();
            }
            else if (!panelUp) c.Pause();
        }
        else if (On(c.PausePanel) && Input.GetAnyGamepadButtonDown(GamepadButton.B))
        {
            if (On(SettingsPanel)) SettingsPanel!.SetActive(false);
            else c.Resume();
        }
        if (!panelUp && Input.GetButtonDown(GameActions.HealthKit) && c.HealthButton is { Interactable: true })
            c.GiveHealth();
    }

    private static bool On(GameObject? go) => go != null && go.ActiveInHierarchy;

    private static bool PanelUp(GameStatManager c) =>
        On(c.PausePanel) || On(c.MissionAccomplishedPanel) || On(c.FailScreen) || On(c.RewardedVideoGunPanel) || On(c.LoadingPanel);
}
