using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// The game's own named actions beside the kit's (the health kit), and the list the controls page shows: every action a
/// player can rebind, in a sensible order, with the label it reads under.
/// </summary>
public static class GameActions
{
    /// <summary>Uses a health kit in a mission (H, the gamepad's Back).</summary>
    public const string HealthKit = "Health Kit";

    /// <summary>Defines the kit's and the game's actions in a binding map, once.</summary>
    public static void Define(InputBindings b)
    {
        TouchControlSystem.EnsureDefaults(b);
        if (b.DefaultOf(HealthKit, BindingDevice.KeyboardMouse, 0).IsNone)
            b.Define(HealthKit, InputControl.Of(Key.H), InputControl.Of(GamepadButton.Back));
    }

    /// <summary>The controls page's rows: action and label. Pause is shown but fixed (Esc and Start).</summary>
    public static readonly IReadOnlyList<(string Action, string Label)> Rows =
    [
        (TouchControlSystem.MoveForward, "MOVE FORWARD"),
        (TouchControlSystem.MoveBack, "MOVE BACK"),
        (TouchControlSystem.MoveLeft, "MOVE LEFT"),
        (TouchControlSystem.MoveRight, "MOVE RIGHT"),
        (InputNames.Fire, "FIRE"),
        (InputNames.Zoom, "AIM"),
        (InputNames.Reload, "RELOAD"),
        (InputNames.Jump, "JUMP"),
        (InputNames.Crouch, "CROUCH"),
        (InputNames.Prone, "PRONE"),
        (InputNames.Sprint, "SPRINT"),
        (InputNames.LeanLeft, "LEAN LEFT"),
        (InputNames.LeanRight, "LEAN RIGHT"),
        (InputNames.Grenade, "THROW GRENADE"),
        (InputNames.SelectGrenade, "NEXT GRENADE"),
        (HealthKit, "USE HEALTH KIT"),
        (InputNames.Melee, "MELEE"),
        (InputNames.Use, "USE"),
        (InputNames.Drop, "DROP WEAPON"),
        (InputNames.NextWeapon, "NEXT WEAPON"),
        (InputNames.PreviousWeapon, "PREVIOUS WEAPON"),
        (InputNames.Holster, "HOLSTER"),
        (InputNames.SelectWeapon(1), "WEAPON 1"),
        (InputNames.SelectWeapon(2), "WEAPON 2"),
        (InputNames.SelectWeapon(3), "WEAPON 3"),
        (InputNames.SelectWeapon(4), "WEAPON 4"),
        (InputNames.SelectWeapon(5), "WEAPON 5"),
        (InputNames.SelectWeapon(6), "WEAPON 6"),
        (InputNames.SelectWeapon(7), "WEAPON 7"),
        (InputNames.SelectWeapon(8), "WEAPON 8"),
        (InputNames.SelectWeapon(9), "WEAPON 9"),
        (InputNames.ToggleCamera, "CAMERA"),
        (InputNames.Pause, "PAUSE"),
    ];

    /// <summary>The label of an action on the screen (its name when it has no row).</summary>
    public static string LabelOf(string action)
    {
        foreach (var (a, label) in Rows)
            if (a == action) return label;
        return action.ToUpperInvariant();
    }

    /// <summary>True for an action that cannot be rebound.</summary>
    public static bool IsFixed(string action) => action == InputNames.Pause;
}
