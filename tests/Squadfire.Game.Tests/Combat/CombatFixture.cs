using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;

namespace Squadfire.Game.Tests.Combat;

/// <summary>A flat floor with the player rig (and optionally the play screen) on it, over an in-memory store.</summary>
public sealed class CombatFixture
{
    public GameEngine Engine { get; }
    public PlayerRig Rig { get; private set; } = null!;
    public CombatHudParts? Hud { get; private set; }

    /// <summary>Builds the scene; <paramref name="store"/> fills the store before anything starts; <paramref name="build"/> adds to the scene.</summary>
    public CombatFixture(Action<IKeyValueStore>? store = null, bool hud = false, Action<PlayerRig>? build = null,
        IReadOnlyList<WeaponStats>? table = null, SettingsFile? settings = null, Logger? log = null)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = log ?? new Logger { Echo = false }, Settings = settings });
        store?.Invoke(Engine.Store);
        Engine.Catalogue.Register("Range", _ =>
        {
            var floor = new GameObject("Floor") { Tag = "Dirt" };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            Rig = PlayerRig.Build(Vector3.Zero, 0f, table);
            if (hud) Hud = CombatHud.Build(Rig);
            build?.Invoke(Rig);
        });
        Engine.Scenes.LoadSceneNow("Range");
    }

    /// <summary>Owns exactly these slots in the store (1 = bought).</summary>
    public static Action<IKeyValueStore> Owning(int selected, params int[] slots) => s =>
    {
        foreach (var i in slots) s.SetInt("GunBought" + i, 1);
        s.SetInt("Selected_Weapon", selected);
    };

    public void Frame() => Engine.Frame(1f / 60f);

    public void Advance(float seconds) => Engine.Advance(seconds);

    /// <summary>Runs until the time since load passes a mark (weapon input opens after 2 s).</summary>
    public void RunPast(float secondsSinceLoad)
    {
        while (Engine.Time.TimeSinceLevelLoad <= secondsSinceLoad) Frame();
    }

    /// <summary>Presses a named button for one frame and runs two frames (the press shows on the next commit).</summary>
    public void Press(string button)
    {
        Engine.Input.PressButtonOnce(button, "test");
        Frame();
        Frame();
    }

    /// <summary>Runs frames until the game clock reaches a time.</summary>
    public void RunUntil(float time)
    {
        while (Engine.Time.Time < time) Frame();
    }

    /// <summary>Holds or releases a named button (seen from the next frame).</summary>
    public void Hold(string button, bool down) => Engine.Input.SetButton(button, down, "test");

    /// <summary>Sets a named axis for the test's source.</summary>
    public void Axis(string axis, float value) => Engine.Input.SetAxis(axis, value, "test");

    /// <summary>Shows a slot through the inventory (owned or not) and lets the switch finish.</summary>
    public void Show(int slot)
    {
        if (Weapons.currentWeapon == slot) return;
        Weapons.PickupGunWork2(slot);
        Advance(1f);
    }

    /// <summary>The objects thrown by drops.</summary>
    public List<GameObject> DroppedCopies() => Engine.EnumerateObjects().Where(o => o.Name.StartsWith("Dropped ")).ToList();

    public PlayerWeapons Weapons => Rig.Weapons;
    public CameraControl Camera => Rig.CameraControl;
}
