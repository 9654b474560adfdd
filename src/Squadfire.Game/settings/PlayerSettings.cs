using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The player's settings for the run: read from the engine's settings file when first asked for, applied to the engine
/// at once (bindings and look tuning, mixer levels, graphics, display, colour palette), and written back at the end of
/// the frame of every change. Scenes follow <see cref="Changed"/> (field of view, crosshair, layout, captions).
/// </summary>
public sealed class PlayerSettings : EngineSystem
{
    private bool _loaded;

    /// <summary>The settings of an engine, loaded and applied on first use.</summary>
    public static PlayerSettings Of(GameEngine engine)
    {
        var s = engine.RequireSystem<PlayerSettings>();
        s.EnsureLoaded();
        return s;
    }

    /// <summary>The current settings; change them, then <see cref="Commit"/>.</summary>
    public GameSettings Current { get; private set; } = new();

    /// <summary>The binding map the controls settings live in.</summary>
    public InputBindings Bindings => Engine.Input.Bindings;

    /// <summary>
    /// The window was opened as the command line asked (size, full screen), so the stored display is not applied until
    /// the player changes it.
    /// </summary>
    public bool WindowFromCommandLine { get; set; }

    /// <summary>The graphics preset was given on the command line, so the stored one waits until the player changes it.</summary>
    public bool GraphicsFromCommandLine { get; set; }

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every change has been applied (main thread).</summary>
    public event Action? Changed;

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        GameActions.Define(Bindings);
        var problems = new List<string>();
        SettingsJson.Read(Engine.Settings.Sections, Current, Bindings, problems);
        if (problems.Count > 0)
        {
            string where = Engine.Settings.FilePath ?? "(in memory)";
            string shown = string.Join("; ", problems.Take(4));
            string more = problems.Count > 4 ? $"; and {problems.Count - 4} more" : "";
            Engine.Log.Warning($"Settings file {where}: {shown}{more}. Those settings keep their defaults.");
        }
        Apply(display: !WindowFromCommandLine);
        SoundCaptions.Of(Engine);
    }

    /// <summary>Applies the current settings and writes them at the end of this frame; call after every change.</summary>
    public void Commit(bool displayChanged = false, bool graphicsChanged = false)
    {
        if (displayChanged) WindowFromCommandLine = false;
        if (graphicsChanged) GraphicsFromCommandLine = false;
        Apply(display: displayChanged || !WindowFromCommandLine);
        SettingsJson.Write(Current, Bindings, Engine.Settings.Sections);
        Engine.Settings.MarkChanged();
        Version++;
        Changed?.Invoke();
    }

    /// <summary>Every setting back to its default (bindings of both devices, modes and look tuning too), written at once.</summary>
    public void ResetAll()
    {
        Current = new GameSettings();
        ResetControls(BindingDevice.KeyboardMouse, commit: false);
        ResetControls(BindingDevice.Gamepad, commit: false);
        Bindings.SetLook(Bindings.Touch, 1f, false);
        Bindings.ResetModes();
        Commit(displayChanged: true, graphicsChanged: true);
    }

    /// <summary>One device's bindings back to the defaults, with its look tuning (and, for the gamepad, the dead zone).</summary>
    public void ResetControls(BindingDevice device, bool commit = true)
    {
        var b = Bindings;
        b.ResetDevice(device);
        if (device == BindingDevice.Gamepad)
        {
            b.SetLook(b.Gamepad, 1f, false);
            b.GamepadDeadZone = InputBindings.DefaultDeadZone;
        }
        else b.SetLook(b.Mouse, 1f, false);
        if (commit) Commit();
    }

    /// <summary>The on-screen controls back where they were built, with the touch look tuning.</summary>
    public void ResetTouch()
    {
        Current.Touch.Reset();
        Bindings.SetLook(Bindings.Touch, 1f, false);
        Commit();
    }

    private void Apply(bool display)
    {
        var s = Current;
        var audio = Engine.RequireSystem<AudioSystem>();
        audio.Volume = s.Audio.Master;
        audio.SetChannelVolume(AudioChannel.Music, s.Audio.Music);
        audio.SetChannelVolume(AudioChannel.Effects, s.Audio.Effects);
        audio.SetChannelVolume(AudioChannel.Voice, s.Audio.Voice);
        if (!GraphicsFromCommandLine) s.Display.ApplyTo(Engine.RequireSystem<RenderSystem>().Graphics);
        if (display)
        {
            var d = s.Display;
            Engine.RequireSystem<DisplaySettings>().Set(d.Fullscreen, d.Width, d.Height, d.VSync, d.FrameCap);
        }
        AccessibilityPalette.Of(Engine).Use(s.Accessibility.ColourVision, s.Accessibility.CrosshairColour);
    }
}
