namespace Squadfire.Kits.TouchControls;

/// <summary>The names of the axes and buttons every input source feeds (touch controls, keyboard and mouse, gamepad).</summary>
public static class InputNames
{
    public const string MoveX = "Joystick Move X";
    public const string MoveY = "Joystick Move Y";
    public const string LookX = "Mouse X";
    public const string LookY = "Mouse Y";
    public const string ScrollWheel = "Mouse Scroll Wheel";

    /// <summary>Held while a look pad is touched (or the desktop mouse or right stick is turning the view).</summary>
    public const string Test = "Test";

    public const string Fire = "Fire";
    public const string Zoom = "Aim";
    public const string Reload = "Reload";
    public const string Grenade = "Grenade";
    public const string SelectGrenade = "Select Grenade";
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string LeanLeft = "Lean Left";
    public const string LeanRight = "Lean Right";
    public const string Use = "Use";
    public const string Melee = "Melee";
    public const string Drop = "Drop";
    public const string Holster = "Holster";
    public const string NextWeapon = "Next Weapon";
    public const string PreviousWeapon = "Previous Weapon";
    public const string ToggleCamera = "Toggle Camera";
    public const string Pause = "Pause";
    public const string DpadDown = "Dpad Down";
    public const string DpadLeft = "Dpad Left";
    public const string DpadRight = "Dpad Right";

    private static readonly string[] WeaponNames = Enumerable.Range(0, 10).Select(i => "Weapon " + i).ToArray();

    /// <summary>The button that chooses weapon slot <paramref name="n"/> directly (1 to 9).</summary>
    public static string SelectWeapon(int n) => n is >= 0 and <= 9 ? WeaponNames[n] : "Weapon " + n;
}
