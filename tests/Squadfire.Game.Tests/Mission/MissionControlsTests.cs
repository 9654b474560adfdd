/*
 * Drives a running mission through simulated keys, gamepad buttons and touches, and checks panels,
 * time scale, health and ammunition afterwards. Key and Pad make one full press each and step the
 * frames the mission needs to react. The last test gives the player no input and watches the ally
 * fight instead. Each test builds its own MissionWorld, so presses and damage do not carry over.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.TacticalAi;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The mission's screens with the keyboard and the gamepad, and the ally fighting beside the player.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MissionControlsTests
{
    /// <summary>
    /// The key is held for one frame and up for the next, so a second call with the same key counts
    /// as a new press.
    /// </summary>
    private static void Key(MissionWorld m, Key key)
    {
        m.Engine.Input.SetKey(key, true);
        m.Frame();
        m.Engine.Input.SetKey(key, false);
        m.Frame();
    }

    private static void Pad(MissionWorld m, GamepadButton button)
    {
        // The pad is marked as connected before its button goes down.
        m.Engine.Input.SetGamepadConnected(0, true);
        m.Engine.Input.SetGamepadButton(0, button, true);
        m.Frame();
        m.Engine.Input.SetGamepadButton(0, button, false);
        m.Frame();
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_lets_the_captured_mouse_go_while_paused()
    {
        using var m = new MissionWorld(1, 1);
        m.Engine.Input.CursorLocked = true;
        Key(m, Squadfire.Engine.Key.Escape);
        Assert.True(m.World.IsActive("PausePanel"));
        Assert.False(m.Engine.Input.CursorLocked);
        m.World.Click("Mission Panels/PausePanel/Window/SettingsButton");
        // With settings open above the pause panel, the first Escape closes only the settings and
        // the second one resumes play.
        Key(m, Squadfire.Engine.Key.Escape);
        Assert.False(m.World.IsActive("SettingsPanel"));
        Assert.True(m.World.IsActive("PausePanel"));
        Key(m, Squadfire.Engine.Key.Escape);
        Assert.False(m.World.IsActive("PausePanel"));
        Assert.Equal(1f, m.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_gamepad_pauses_with_start_resumes_with_a_on_the_focused_button_and_heals_with_back()
    {
        using var m = new MissionWorld(1, 1);
        Pad(m, GamepadButton.Start);
        Assert.True(m.World.IsActive("PausePanel"));
        // A acts on the focused button, so the focus has to be on Resume before A is pressed.
        Assert.Equal("ResumeButton", m.Engine.RequireSystem<EventSystem>().SelectedObject?.Name);
        Pad(m, GamepadButton.A);
        Assert.False(m.World.IsActive("PausePanel"));
        Assert.Equal(1f, m.Engine.Time.TimeScale);

        m.Vitals.ApplyDamage(50f);
        Pad(m, GamepadButton.Back);
        Assert.Equal(100f, m.Vitals.hitPoints);
        Pad(m, GamepadButton.Start);
        Pad(m, GamepadButton.B);
        Assert.False(m.World.IsActive("PausePanel"));
    }

    [Fact]
    public void Touch_on_the_fire_and_health_buttons_shoots_and_heals()
    {
        using var m = new MissionWorld(1, 1);
        m.Advance(2.5f);
        var weapons = m.World.Get<PlayerWeapons>();
        var gun = weapons.CurrentWeaponComponent!;
        int rounds = gun.bulletsLeft;
        var events = m.Engine.RequireSystem<EventSystem>();
        // The middle of the round fire button in the bottom-right corner (reference pixels).
        var at = new System.Numerics.Vector2(1920 - 70 - 120, 1080 - 70 - 120);
        // The point works out at (1730, 890). Press and release use the same pointer id, so the
        // release ends this very touch after half a second of fire.
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 1, at, true);
        m.Advance(0.5f);
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 1, at, false);
        m.Frame();
        Assert.True(gun.bulletsLeft < rounds, "the fire button did not shoot");

        m.Vitals.ApplyDamage(30f);
        m.World.Click("HEALTH");
        Assert.Equal(100f, m.Vitals.hitPoints);
        Assert.False(m.Controller.HealthButton!.Interactable);
    }

    [Fact]
    public void The_keyboard_h_uses_a_health_kit_only_during_play()
    {
        using var m = new MissionWorld(1, 1);
        m.Vitals.ApplyDamage(40f);
        m.Controller.Pause();
        Key(m, Squadfire.Engine.Key.H);
        // Still 100 - 40 = 60: the key pressed during the pause healed nothing.
        Assert.Equal(60f, m.Vitals.hitPoints);
        m.Controller.Resume();
        Key(m, Squadfire.Engine.Key.H);
        Assert.Equal(100f, m.Vitals.hitPoints);
        Assert.Equal(4, m.Store.GetInt(Keys.HealthBox));
    }

    [Fact]
    public void The_ally_starts_in_view_beside_the_player_and_fights_the_enemies()
    {
        using var m = new MissionWorld(1, 2);
        var ally = m.Engine.FindObjectOfType<Helper>()!.GetComponent<TacticalSoldier>()!;
        var cam = Camera.Main(m.Engine)!;
        m.Frame();
        var seen = cam.WorldToViewportPoint(ally.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0));
        Assert.InRange(seen.X, 0.05f, 0.95f);
        // X alone is not enough, as a point behind the camera can also project into that range; a
        // positive Z puts the ally in front.
        Assert.True(seen.Z > 0f);
        // 1200 frames are 20 seconds at 60 a second. Health is refilled before each one so that
        // the idle player's death does not cut the fight short.
        for (int i = 0; i < 60 * 20; i++)
        {
            m.Vitals.hitPoints = 100f;
            m.Frame();
        }
        Assert.True(ally.gun!.shotsFired > 0, "the ally never fired");
        // Inactive soldiers are searched too, so an enemy that has already been switched off still
        // counts as proof of a hit by the ally.
        Assert.Contains(m.Engine.FindObjectsOfType<SoldierHealth>(true), h => h.CompareTag("Enemy") && h.lastAttacker == ally.GameObject);
    }
}
