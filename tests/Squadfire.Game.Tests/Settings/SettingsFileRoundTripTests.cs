/*
 * Checks that player settings survive from one run of the game to the next through the file in a
 * temporary folder, and that unreadable, newer or partly wrong files still give usable settings.
 * Run stands for starting the game: it builds a new engine over the same folder, so whatever a
 * second call knows was read from disk. Cases pairs each change with a check, and both the round
 * trip and the full reset draw on it. The logger is shared by the runs of a test, which lets the
 * tests count what was reported.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Settings;

/// <summary>Every setting written to settings.json comes back in the next run; a damaged file gives the defaults.</summary>
public sealed class SettingsFileRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case works in its own
    /// folder and starts without a settings file. Nothing is created on disk here, so a test that
    /// plants a file must create the folder first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "squadfire-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new() { Echo = false };

    public void Dispose()
    {
        // The logger is closed before the folder is removed. Deleting a folder that was never
        // created throws DirectoryNotFoundException, which is an IOException, so the catch covers
        // that case as well as a file still in use.
        _log.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A run: an engine over the folder's settings, loaded.</summary>
    private GameEngine Run()
    {
        // Settings file and progress store share the folder but are separate objects, made anew on
        // each call. Only the folder and the logger carry over between two runs.
        var engine = new GameEngine(new EngineOptions
        {
            Settings = new SettingsFile(_folder, GameSettings.FileVersion, _log),
            Store = new FileStore(_folder, _log),
            Log = _log,
        });
        // The result is dropped because the call is made for its effect: the settings are loaded
        // before the caller sees the engine, so any complaint about the file is already in the
        // log.
        PlayerSettings.Of(engine);
        return engine;
    }

    /// <summary>
    /// Short names for the two devices in the table that follows, where the number after the device
    /// picks one of an action's binding slots. Some checks look at the other side of a change:
    /// after Reload takes G by a swap, Grenade must hold R.
    /// </summary>
    private static readonly BindingDevice Keys = BindingDevice.KeyboardMouse, Pad = BindingDevice.Gamepad;

    /// <summary>Each setting: how the player changes it, and how the next run shows it kept (false on a fresh run).</summary>
    private static readonly Dictionary<string, (Action<PlayerSettings> Change, Func<GameEngine, PlayerSettings, bool> Kept)> Cases = new()
    {
        ["a key"] = (p => p.Bindings.TryBind(InputNames.Reload, Keys, 0, InputControl.Of(Key.K), out _),
            (_, p) => p.Bindings.Get(InputNames.Reload, Keys, 0) == InputControl.Of(Key.K)),
        ["a swap"] = (p => p.Bindings.Swap(InputNames.Reload, Keys, 0, InputControl.Of(Key.G)),
            (_, p) => p.Bindings.Get(InputNames.Grenade, Keys, 0) == InputControl.Of(Key.R)),
        ["an emptied slot"] = (p => p.Bindings.Clear(InputNames.Holster, Keys, 1),
            (_, p) => p.Bindings.Get(InputNames.Holster, Keys, 1).IsNone),
        ["a mouse button"] = (p => p.Bindings.TryBind(InputNames.Melee, Keys, 1, InputControl.Mouse(3), out _),
            (_, p) => p.Bindings.Get(InputNames.Melee, Keys, 1) == InputControl.Mouse(3)),
        ["a gamepad button"] = (p => p.Bindings.Swap(InputNames.Jump, Pad, 1, InputControl.Of(GamepadButton.DPadUp)),
            (_, p) => p.Bindings.Get(InputNames.Jump, Pad, 1) == InputControl.Of(GamepadButton.DPadUp)),
        ["a trigger"] = (p => p.Bindings.Swap(InputNames.Grenade, Pad, 0, InputControl.Trigger(false)),
            (_, p) => p.Bindings.Get(InputNames.Grenade, Pad, 0) == InputControl.Trigger(false) && p.Bindings.Get(InputNames.Zoom, Pad, 0) == InputControl.Of(GamepadButton.RightShoulder)),
        ["aim toggled"] = (p => p.Bindings.SetMode(InputNames.Zoom, ButtonMode.Toggle), (_, p) => p.Bindings.ModeOf(InputNames.Zoom) == ButtonMode.Toggle),
        ["crouch held"] = (p => p.Bindings.SetMode(InputNames.Crouch, ButtonMode.Hold), (_, p) => p.Bindings.ModeOf(InputNames.Crouch) == ButtonMode.Hold),
        ["sprint toggled"] = (p => p.Bindings.SetMode(InputNames.Sprint, ButtonMode.Toggle), (_, p) => p.Bindings.ModeOf(InputNames.Sprint) == ButtonMode.Toggle),
        ["mouse sensitivity"] = (p => p.Bindings.SetLook(p.Bindings.Mouse, 1.75f, false), (_, p) => p.Bindings.Mouse.Sensitivity == 1.75f),
        ["mouse invert"] = (p => p.Bindings.SetLook(p.Bindings.Mouse, 1f, true), (_, p) => p.Bindings.Mouse.InvertY),
        ["touch sensitivity"] = (p => p.Bindings.SetLook(p.Bindings.Touch, 0.5f, false), (_, p) => p.Bindings.Touch.Sensitivity == 0.5f),
        ["touch invert"] = (p => p.Bindings.SetLook(p.Bindings.Touch, 1f, true), (_, p) => p.Bindings.Touch.InvertY),
        ["gamepad sensitivity"] = (p => p.Bindings.SetLook(p.Bindings.Gamepad, 3f, false), (_, p) => p.Bindings.Gamepad.Sensitivity == 3f),
        ["gamepad invert"] = (p => p.Bindings.SetLook(p.Bindings.Gamepad, 1f, true), (_, p) => p.Bindings.Gamepad.InvertY),
        ["dead zone"] = (p => p.Bindings.GamepadDeadZone = 0.3f, (_, p) => MathF.Abs(p.Bindings.GamepadDeadZone - 0.3f) < 1e-6f),
        ["a moved touch button"] = (p => p.Current.Touch.Set("FIRE", new TouchPlacement(new Vector2(-120, -40), 1.3f, 0.6f)),
            (_, p) => p.Current.Touch.Get("FIRE") == new TouchPlacement(new Vector2(-120, -40), 1.3f, 0.6f)),
        ["field of view"] = (p => p.Current.View.FieldOfView = 92f, (_, p) => p.Current.View.FieldOfView == 92f),
        ["head bob"] = (p => p.Current.View.HeadBob = false, (_, p) => !p.Current.View.HeadBob),
        ["camera shake"] = (p => p.Current.View.CameraShake = 0.25f, (_, p) => p.Current.View.CameraShake == 0.25f),
        ["full screen"] = (p => p.Current.Display.Fullscreen = true, (e, p) => p.Current.Display.Fullscreen && e.GetSystem<DisplaySettings>()!.Fullscreen),
        ["resolution"] = (p => { p.Current.Display.Width = 1600; p.Current.Display.Height = 900; },
            (e, p) => e.GetSystem<DisplaySettings>() is { Width: 1600, Height: 900 }),
        ["vsync"] = (p => p.Current.Display.VSync = false, (e, p) => !e.GetSystem<DisplaySettings>()!.VSync),
        ["frame cap"] = (p => p.Current.Display.FrameCap = 144, (e, p) => e.GetSystem<DisplaySettings>()!.FrameCap == 144),
        ["graphics preset"] = (p => p.Current.Display.UsePreset(GraphicsPreset.High),
            (e, p) => p.Current.Display.Preset == GraphicsPreset.High && e.GetSystem<RenderSystem>()!.Graphics.ShadowMapSize == 2048),
        ["graphics parts"] = (p => p.Current.Display.SetParts(4096, 80f, 16, false, true),
            (e, p) => p.Current.Display.Preset == GraphicsPreset.Custom && e.GetSystem<RenderSystem>()!.Graphics is { ShadowMapSize: 4096, ShadowDistance: 80f, ToneMapping: false, ScreenSpaceAmbientOcclusion: true }),
        ["crosshair style"] = (p => p.Current.Accessibility.Crosshair = CrosshairStyle.Circle, (_, p) => p.Current.Accessibility.Crosshair == CrosshairStyle.Circle),
        ["crosshair size"] = (p => p.Current.Accessibility.CrosshairSize = 1.5f, (_, p) => p.Current.Accessibility.CrosshairSize == 1.5f),
        ["crosshair colour"] = (p => p.Current.Accessibility.CrosshairColour = CrosshairColour.Cyan, (_, p) => p.Current.Accessibility.CrosshairColour == CrosshairColour.Cyan),
        ["colour vision"] = (p => p.Current.Accessibility.ColourVision = ColourVision.Deuteranopia,
            (e, p) => AccessibilityPalette.Of(e).Vision == ColourVision.Deuteranopia),
        ["voice captions"] = (p => p.Current.Accessibility.VoiceCaptions = false, (_, p) => !p.Current.Accessibility.VoiceCaptions),
        ["sound captions"] = (p => p.Current.Accessibility.SoundCaptions = true, (_, p) => p.Current.Accessibility.SoundCaptions),
        ["HUD text size"] = (p => p.Current.Accessibility.HudTextSize = 1.4f, (_, p) => MathF.Abs(p.Current.Accessibility.HudTextSize - 1.4f) < 1e-6f),
        ["reduced flashes"] = (p => p.Current.Accessibility.ReducedFlashes = true, (_, p) => p.Current.Accessibility.ReducedFlashes),
        ["master volume"] = (p => p.Current.Audio.Master = 0.4f, (e, p) => MathF.Abs(e.GetSystem<AudioSystem>()!.Volume - 0.4f) < 1e-6f),
        ["music volume"] = (p => p.Current.Audio.Music = 0.3f, (e, p) => MathF.Abs(e.GetSystem<AudioSystem>()!.ChannelVolume(AudioChannel.Music) - 0.3f) < 1e-6f),
        ["effects volume"] = (p => p.Current.Audio.Effects = 0.2f, (e, p) => MathF.Abs(e.GetSystem<AudioSystem>()!.ChannelVolume(AudioChannel.Effects) - 0.2f) < 1e-6f),
        ["voice volume"] = (p => p.Current.Audio.Voice = 0.1f, (e, p) => MathF.Abs(e.GetSystem<AudioSystem>()!.ChannelVolume(AudioChannel.Voice) - 0.1f) < 1e-6f),
    };

    /// <summary>
    /// Only the names go to xUnit, so each setting is reported as its own test while the delegates
    /// stay in Cases. A new entry in Cases is therefore tested without further work.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_setting_changed_in_one_run_is_there_in_the_next(string name)
    {
        // To add a setting, supply a change that moves it off its default and a check that reads
        // it back. Where a system applies the value, as with volume, frame cap or shadow map size,
        // the check can ask that system instead of the settings record.
        var (change, kept) = Cases[name];
        var first = Run();
        var settings = PlayerSettings.Of(first);
        // Guards the test itself: if the check already held on defaults, the final assertion would
        // pass even when nothing had been saved. A changed default that happens to equal a case's
        // value fails here, with the name of the case.
        Assert.False(kept(first, settings), $"{name} is already so on a fresh run");
        change(settings);
        // Both flags are passed for each case, so display and graphics changes are covered without
        // the table having to say which entries need them.
        settings.Commit(displayChanged: true, graphicsChanged: true);
        // One frame must be enough to leave nothing waiting to be written. The second run reads
        // the folder straight afterwards, so a save still pending at this point would be lost to
        // it.
        first.Frame(1f / 60f);
        Assert.False(first.Settings.IsDirty);

        var second = Run();
        Assert.True(kept(second, PlayerSettings.Of(second)), name);
        // The log covers both runs, so a warning while saving or while loading fails the case even
        // if the value came back correctly.
        Assert.DoesNotContain(_log.Recent, l => l.Level != LogLevel.Debug);
        Assert.False(File.Exists(Path.Combine(_folder, FileStore.FileName)), "nothing of the settings goes into the progress store");
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults_with_one_line_and_the_game_still_runs()
    {
        Directory.CreateDirectory(_folder);
        // The text stops in the middle of a number with its braces open, so it cannot be parsed at
        // all. The 9 already written must not leak through as a field of view.
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), "{\"version\": 1, \"view\": {\"fieldOfView\": 9");
        var engine = Run();
        var settings = PlayerSettings.Of(engine);
        Assert.Equal(ViewSettings.DefaultFov, settings.Current.View.FieldOfView);
        Assert.Equal(InputControl.Of(Key.R), settings.Bindings.Get(InputNames.Reload, Keys, 0));
        // Single demands exactly one line above debug level, so neither silence nor a complaint
        // per setting passes.
        var line = Assert.Single(_log.Recent, l => l.Level != LogLevel.Debug);
        Assert.Contains("settings.json", line.Message);
        Assert.Contains("starts from defaults", line.Message);
        // Running a frame has no assertion after it: the check is that an engine started from the
        // defaults does not throw.
        engine.Frame(1f / 60f);
    }

    [Fact]
    public void A_file_from_a_newer_game_is_set_aside_not_overwritten()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, SettingsFile.FileName);
        // The JSON is well formed and differs only in its version, so it is the number 2 that must
        // cause the file to be refused. The field of view inside it must not be taken over.
        File.WriteAllText(path, "{\"version\": 2, \"view\": {\"fieldOfView\": 90}}");
        var engine = Run();
        Assert.Equal(ViewSettings.DefaultFov, PlayerSettings.Of(engine).Current.View.FieldOfView);
        // The refused file has to survive under a new name, with exactly one copy, and its text
        // must still show version 2, so the newer game's settings are not lost.
        var aside = Directory.GetFiles(_folder, SettingsFile.FileName + ".damaged-*");
        Assert.Contains("\"version\": 2", File.ReadAllText(Assert.Single(aside)));
    }

    [Fact]
    public void Bad_entries_keep_their_defaults_with_one_line_and_the_good_ones_load()
    {
        Directory.CreateDirectory(_folder);
        // Each section mixes a different kind of bad value: text where a number belongs, an
        // unknown name, a number far out of range and a gamepad button in a keyboard slot. The
        // valid camera shake and key K sit beside them to show that one bad entry does not discard
        // its neighbours.
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), """
            {
              "version": 1,
              "view": { "fieldOfView": "wide", "cameraShake": 0.5 },
              "accessibility": { "colourVision": "Ultraviolet", "hudTextSize": 40 },
              "controls": { "bindings": { "KeyboardMouse": { "Reload": ["pad:A", "key:K"] } } }
            }
            """);
        var settings = PlayerSettings.Of(Run());
        Assert.Equal(ViewSettings.DefaultFov, settings.Current.View.FieldOfView);
        Assert.Equal(0.5f, settings.Current.View.CameraShake);
        Assert.Equal(ColourVision.Standard, settings.Current.Accessibility.ColourVision);
        // An oversized number is treated differently from a wrong type: 40 comes back as 1.6 and
        // is not replaced by the default.
        Assert.Equal(1.6f, settings.Current.Accessibility.HudTextSize);
        // Slots are judged one by one and keep their position. The refused first entry leaves R in
        // slot 0, and K still lands in slot 1 without moving up.
        Assert.Equal(InputControl.Of(Key.R), settings.Bindings.Get(InputNames.Reload, Keys, 0));
        Assert.Equal(InputControl.Of(Key.K), settings.Bindings.Get(InputNames.Reload, Keys, 1));
        // All the rejected entries share a single line that has to name each of them, so a player
        // with several mistakes gets one message and not a series.
        var line = Assert.Single(_log.Recent, l => l.Level != LogLevel.Debug);
        Assert.Contains("view.fieldOfView", line.Message);
        Assert.Contains("accessibility.colourVision", line.Message);
        Assert.Contains("Reload", line.Message);
    }

    [Fact]
    public void Resetting_everything_brings_back_every_default()
    {
        var engine = Run();
        var settings = PlayerSettings.Of(engine);
        // All changes pile up on one settings object in table order, and later ones may overwrite
        // earlier ones: the mouse invert case sets sensitivity back to 1 after another case made
        // it 1.75. That does no harm, since only the state after the reset is checked.
        foreach (var (change, _) in Cases.Values) change(settings);
        settings.Commit(displayChanged: true, graphicsChanged: true);
        // The changes are committed first so that the reset has to undo applied values and not
        // just pending edits. No Commit follows it, so ResetAll and the next frame must get the
        // defaults to disk by themselves.
        settings.ResetAll();
        engine.Frame(1f / 60f);
        var next = Run();
        // The same checks serve in reverse. The round trip test shows each of them to be false on
        // a fresh run, so one that is true here names a setting the reset left behind.
        foreach (var (name, (_, kept)) in Cases)
            Assert.False(kept(next, PlayerSettings.Of(next)), name);
    }
}
