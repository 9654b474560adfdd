/*
 * Drives the on-screen controls with simulated touches and checks what reaches the engine's input,
 * the player rig and the weapon. Touch positions are given in the screen's reference units, found
 * from a control's rectangle or written as fixed points on the look pad. Input set by a test takes
 * effect when a frame is run, so each change is followed by frames before the result is read. A
 * touch stays down until the test releases it under the same id.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Combat;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Kits;

public class TouchControlsTests
{
    private static Vector2 CenterOf(GameObject go) => go.GetComponent<RectTransform>()!.Rect.Center;

    /// <summary>
    /// Half a second passes before any touch, so the tests begin with the fixture already running.
    /// </summary>
    private static CombatFixture Range()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2), hud: true);
        f.Advance(0.5f);
        return f;
    }

    /// <summary>
    /// Presses at the start point for one frame, then moves for three frames and holds still: a
    /// step of 40 gives offsets of 40, 80, 120 and then 120 to the end. The finger is left down, so
    /// the caller must release it.
    /// </summary>
    private static void Drag(CombatFixture f, int id, Vector2 from, Vector2 step, int frames)
    {
        var input = f.Engine.Input;
        input.SetTouchReference(id, from, true);
        f.Frame();
        for (int i = 1; i <= frames; i++)
        {
            input.SetTouchReference(id, from + step * Math.Min(i, 3), true);
            f.Frame();
        }
    }

    [Fact]
    public void JoystickDrag_MovesTheBody()
    {
        var f = Range();
        var start = f.Rig.Player.Transform.Position;
        // Screen Y grows downwards, so a negative step pushes the stick up, and that must come out
        // as a positive MoveY and a walk along +Z.
        Drag(f, 1, CenterOf(f.Hud!.Joystick.GameObject), new Vector2(0f, -40f), 60);
        Assert.True(f.Engine.Input.GetAxis(InputNames.MoveY) > 0.9f);
        Assert.True(f.Rig.Player.Transform.Position.Z - start.Z > 2f);
        f.Engine.Input.SetTouchReference(1, Vector2.Zero, false);
        f.Frame();
        Assert.Equal(0f, f.Engine.Input.GetAxis(InputNames.MoveY));
    }

    [Fact]
    public void LookPadDrag_HoldsTestAndTurnsTheView()
    {
        var f = Range();
        float yaw = f.Rig.CameraParent.Transform.EulerAngles.Y;
        Drag(f, 2, new Vector2(1300f, 400f), new Vector2(20f, 0f), 20);
        // The finger has been still since the third step, so this shows that Test follows the
        // touch being held and not its movement.
        Assert.True(f.Engine.Input.GetButton(InputNames.Test));
        Assert.True(f.Rig.Input.test);
        // DeltaAngle takes the short way round, so a turn from 350 to 10 degrees counts as 20 and
        // not as -340.
        float turned = Mathf.DeltaAngle(yaw, f.Rig.CameraParent.Transform.EulerAngles.Y);
        Assert.True(turned > 5f, $"turned {turned}");
        f.Engine.Input.SetTouchReference(2, Vector2.Zero, false);
        f.Frame();
        f.Frame();
        Assert.False(f.Engine.Input.GetButton(InputNames.Test));
    }

    [Fact]
    public void JoystickAndLookPad_WorkTogetherWithTwoPointers()
    {
        var f = Range();
        var input = f.Engine.Input;
        var stick = CenterOf(f.Hud!.Joystick.GameObject);
        var pad = new Vector2(1300f, 400f);
        var start = f.Rig.Player.Transform.Position;
        float yaw = f.Rig.CameraParent.Transform.EulerAngles.Y;
        input.SetTouchReference(1, stick, true);
        input.SetTouchReference(2, pad, true);
        f.Frame();
        for (int i = 1; i <= 40; i++)
        {
            // The stick goes to its full offset at once and stays there, while the pad's finger
            // creeps 2 units a frame to 80. The separate ids keep the two drags apart.
            input.SetTouchReference(1, stick + new Vector2(0f, -100f), true);
            input.SetTouchReference(2, pad + new Vector2(2f * i, 0f), true);
            f.Frame();
        }
        Assert.True(f.Hud.Joystick.IsHeld && f.Hud.LookPad.IsHeld);
        // Plain distance is measured here instead of Z, because the view turns during the walk and
        // the path bends with it.
        Assert.True(Vector3.Distance(start, f.Rig.Player.Transform.Position) > 1.5f);
        Assert.True(Mathf.DeltaAngle(yaw, f.Rig.CameraParent.Transform.EulerAngles.Y) > 5f);
    }

    [Fact]
    public void Keyboard_FeedsTheSameNames()
    {
        // Input is only read inside frames here: a read between frames would commit the state early.
        var f = Range();
        f.Engine.Input.SetKey(Key.W, true);
        f.Engine.Input.SetKey(Key.LeftShift, true);
        f.Frame();
        f.Frame();
        // The values are taken from the rig's input, which the frames have already filled, and not
        // from the engine's input.
        Assert.Equal(1f, f.Rig.Input.moveY);
        Assert.True(f.Rig.Input.sprintHold);
        f.Engine.Input.SetKey(Key.W, false);
        f.Engine.Input.SetKey(Key.LeftShift, false);
        f.Frame();
        f.Frame();
        Assert.Equal(0f, f.Rig.Input.moveY);
        Assert.False(f.Rig.Input.sprintHold);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)] // to third person and back: the camera switches the look controller off and on
    public void A_press_on_FIRE_fires_in_the_frame_of_the_press(int cameraToggles)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2), hud: true);
        f.RunPast(2.5f);
        // Two toggles bring the camera back to where it began, with half a second after each for
        // the change to finish.
        for (int i = 0; i < cameraToggles; i++)
        {
            f.Press(InputNames.ToggleCamera);
            f.Advance(0.5f);
        }
        var gun = f.Weapons.CurrentWeaponComponent!;
        int before = gun.bulletsLeft;
        var fire = CenterOf(f.Hud!.Buttons["FIRE"]);

        f.Engine.Input.SetTouchReference(7, fire, true);
        // A single frame is run between press and check, so a shot that came one frame late would
        // fail, as would a second shot.
        f.Frame();
        Assert.Equal(before - 1, gun.bulletsLeft);

        f.Engine.Input.SetTouchReference(7, fire, false);
        f.Frame();
        Assert.False(f.Rig.Input.fireHold);
    }

    public static TheoryData<string> OtherDevices => new() { "mouse", "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(OtherDevices))]
    public void The_controls_fade_for_another_device_show_its_prompts_and_come_back_on_the_next_touch(string device)
    {
        var f = Range();
        var hud = f.Hud!;
        var input = f.Engine.Input;
        Assert.Equal(1f, hud.ControlsFade.Alpha);
        var keyboard = hud.ControlsFade.KeyboardPrompts!;
        var gamepad = hud.ControlsFade.GamepadPrompts!;
        Assert.False(keyboard.ActiveSelf || gamepad.ActiveSelf);

        switch (device)
        {
            case "mouse":
                // The cursor is locked before the mouse moves, and is freed again before the touch
                // further down.
                input.CursorLocked = true;
                input.AddMouseDelta(new Vector2(12f, 3f));
                break;
            case "keyboard":
                input.SetKey(Key.W, true);
                break;
            default:
                input.SetGamepadConnected(0, true);
                input.SetGamepadAxis(0, GamepadAxis.LeftY, -0.9f);
                break;
        }
        f.Frame();
        // Both inputs are let go whichever device was used, so nothing from it is still active
        // when the touch comes. The second that follows gives the fade time to reach exactly 0.
        input.SetKey(Key.W, false);
        input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
        f.Advance(1f);
        Assert.Equal(0f, hud.ControlsFade.Alpha);
        // Mouse and keyboard share one set of prompts, and the gamepad has its own.
        Assert.Equal(device != "gamepad", keyboard.ActiveSelf);
        Assert.Equal(device == "gamepad", gamepad.ActiveSelf);
        // Faded, a control still answers the touch that brings it back.
        input.CursorLocked = false;
        var jump = CenterOf(hud.Buttons["JUMP"]);
        input.SetTouchReference(3, jump, true);
        f.Frame();
        f.Frame();
        // The press is checked while the controls are still coming back, since full alpha is not
        // asked for until a second after the release.
        Assert.True(input.GetButton(InputNames.Jump));
        input.SetTouchReference(3, jump, false);
        f.Advance(1f);
        Assert.Equal(1f, hud.ControlsFade.Alpha);
        Assert.False(keyboard.ActiveSelf || gamepad.ActiveSelf);
    }
}
