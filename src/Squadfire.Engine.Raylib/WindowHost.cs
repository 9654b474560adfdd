using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Runs an engine in a native window: feeds raylib's input to the engine, runs frames at real frame times,
/// draws the cameras, the canvases, the immediate-mode interface and the F3 debug overlay, and saves screenshots.
/// </summary>
public sealed class WindowHost : IGameHost, IDisposable
{
    private readonly Logger _log;
    private readonly WindowOptions _options;
    private readonly GpuCache _gpu;
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly GuiRenderer _gui;
    private readonly RaylibInput _input = new();
    private readonly RenderSystem _render;
    private readonly Stopwatch _sinceOpen;
    private readonly List<string> _pendingShots = new();
    private readonly float[] _frameMs = new float[120];
    private int _frameMsCount;
    private bool _inFrame;
    private bool _disposed;
    private bool _overlay;
    private double _lastFrameMs;
    private RaylibAudioBackend? _audio;
    private int _displayVersion;
    private long _drawTicks;
    private double _totalFrameMs, _totalDrawMs, _totalSwapMs;

    /// <summary>True when a window can be opened here; otherwise <paramref name="reason"/> says why (raylib would crash without a display).</summary>
    public static bool IsDisplayAvailable(out string reason) => DisplayProbe.IsAvailable(out reason);

    /// <summary>Opens the window, its font and renderer; throws <see cref="InvalidOperationException"/> when there is no display.</summary>
    public WindowHost(GameEngine engine, WindowOptions options, Logger log)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (!IsDisplayAvailable(out string reason)) throw new InvalidOperationException($"cannot open a window: {reason}");
        if (options.Width < 1 || options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width}x{options.Height} is not valid");

        _sinceOpen = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts are made on worker threads while the window opens; only their upload waits for it.
        var fonts = FontSet.StartRasterising(_log);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        // The window holds its own connection now, so the display probe's can go without the X server resetting.
        DisplayProbe.Release();
        if (!RL.IsWindowReady()) throw new InvalidOperationException("raylib could not open the window (no OpenGL 3.3 context?)");
        // Full screen is borderless at the monitor's own size: switching in and out never changes the monitor's mode.
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();
        // Esc pauses the game; only the window's close button (or the game) ends the run.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        WindowOpenMilliseconds = _sinceOpen.Elapsed.TotalMilliseconds;

        _gpu = new GpuCache();
        _scene = new SceneRenderer(_gpu, _log);
        if (!_scene.ShadersReady) _log.Error("the mesh or sky shader did not compile; meshes fall back to raylib's default shader");
        _fonts = new FontSet(_log, fonts);
        double fontMs = _sinceOpen.Elapsed.TotalMilliseconds - WindowOpenMilliseconds;
        _ui = new UiRenderer(_gpu, _fonts);
        _gui = new GuiRenderer(_ui);
        _render = engine.RequireSystem<RenderSystem>();
        OpenAudio();
        // The window opened as the options say; a frame cap asked for already is applied here, later changes each frame.
        var display = engine.RequireSystem<DisplaySettings>();
        _displayVersion = display.Version;
        RL.SetTargetFPS(display.FrameCap);
        UpdateScreen();
        _log.Debug($"window host: {RL.GetScreenWidth()}x{RL.GetScreenHeight()} window open after {WindowOpenMilliseconds:0} ms, font {(_fonts.IsTrueType ? _fonts.RegularPath : "raylib built-in")} ready {fontMs:0} ms after it");
    }

    public GameEngine Engine { get; }

    public bool IsHeadless => false;

    public int FramesRun { get; private set; }

    /// <summary>Milliseconds from the constructor's start until the window was open.</summary>
    public double WindowOpenMilliseconds { get; }

    /// <summary>Milliseconds from the constructor's start until the first frame was drawn (0 before it).</summary>
    public double FirstFrameMilliseconds { get; private set; }

    /// <summary>Wall time of the last frame (update and drawing) in milliseconds.</summary>
    public double LastFrameMilliseconds => _lastFrameMs;

    /// <summary>Whether the F3 overlay (frame time, draw calls, objects) is shown.</summary>
    public bool DebugOverlayVisible
    {
        get => _overlay;
        set => _overlay = value;
    }

    private void OpenAudio()
    {
        // Without a sound device the backend stays silent and says so once in the log.
        _audio = RaylibAudioBackend.TryCreate(_log);
        Engine.RequireSystem<AudioSystem>().Backend = _audio;
    }

    private void UpdateScreen()
    {
        Engine.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Engine.Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>Runs frames until the window closes, the engine quits, a limit is reached or <paramref name="beforeFrame"/> returns false.</summary>
    public void Run(HostRunLimits limits, Func<bool>? beforeFrame = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ObjectDisposedException.ThrowIf(_disposed, this);
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // Changes are raised from here on; the state the window opened in is no change.
        var windowState = new WindowStateWatcher(Engine, RL.IsWindowFocused(), RL.IsWindowMinimized());
        while (!RL.WindowShouldClose())
        {
            if (limits.Frames is { } maxFrames && frames >= maxFrames) break;
            if (limits.Seconds is { } maxSeconds && clock.Elapsed.TotalSeconds >= maxSeconds) break;
            if (Engine.QuitRequested) break;
            if (beforeFrame != null && !beforeFrame()) break;

            double now = clock.Elapsed.TotalSeconds;
            var (dt, real) = FrameTimes(now - last, frames == 0);
            last = now;

            ApplyDisplay();
            UpdateScreen();
            // Before the frame, on the main thread, so listeners may touch game state.
            windowState.Update(RL.IsWindowFocused(), RL.IsWindowMinimized());
            _input.Poll(Engine.Input);
            if (RL.IsKeyPressed(KeyboardKey.F3)) _overlay = !_overlay;

            long start = Stopwatch.GetTimestamp();
            _drawTicks = 0;
            RL.BeginDrawing();
            _inFrame = true;
            try
            {
                Engine.Frame(dt, real, DrawFrame);
            }
            finally
            {
                _inFrame = false;
            }
            SavePendingShots();
            long swapStart = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            _lastFrameMs = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            _totalSwapMs += Stopwatch.GetElapsedTime(swapStart, end).TotalMilliseconds;
            _totalDrawMs += _drawTicks * 1000.0 / Stopwatch.Frequency;
            _totalFrameMs += _lastFrameMs;
            _frameMs[_frameMsCount++ % _frameMs.Length] = (float)_lastFrameMs;
            _gpu.EndFrame();

            frames++;
            FramesRun++;
            if (FramesRun == 1)
            {
                FirstFrameMilliseconds = _sinceOpen.Elapsed.TotalMilliseconds;
                _log.Debug($"window host: first frame drawn {FirstFrameMilliseconds:0} ms after opening started");
            }
        }
        if (frames > 0)
        {
            double drawn = Math.Max(1, FramesRun);
            _log.Debug($"window host: drew {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s ({_render.DrawCalls} draw calls in the last one); " +
                $"per frame {_totalFrameMs / drawn:0.00} ms: drawing {_totalDrawMs / drawn:0.00} ms, presenting {_totalSwapMs / drawn:0.00} ms, the rest the game");
        }
    }

    /// <summary>Brings the window to what <see cref="DisplaySettings"/> asks for, when it changed since the last frame.</summary>
    private void ApplyDisplay()
    {
        var d = Engine.GetSystem<DisplaySettings>();
        if (d == null || d.Version == _displayVersion) return;
        _displayVersion = d.Version;
        if (d.VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(d.FrameCap);
        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (d.Fullscreen != borderless) RL.ToggleBorderlessWindowed();
        if (!d.Fullscreen && (RL.GetScreenWidth() != d.Width || RL.GetScreenHeight() != d.Height)) RL.SetWindowSize(d.Width, d.Height);
        _log.Debug($"window host: display set to {(d.Fullscreen ? "full screen" : $"a {d.Width}x{d.Height} window")}, vsync {(d.VSync ? "on" : "off")}, frame cap {(d.FrameCap > 0 ? d.FrameCap.ToString() : "none")}");
    }

    /// <summary>The longest game frame the window passes on; real time is passed uncut.</summary>
    public const float MaxGameFrame = 0.25f;

    /// <summary>
    /// The game and real frame times for <paramref name="elapsed"/> wall seconds since the last frame. Real time is passed
    /// as it was, so real-time waits count a stall in full; the game's time is cut so a stall (a dragged window) plays as
    /// one ordinary long frame. The first frame counts as 1/60 s.
    /// </summary>
    internal static (float Game, float Real) FrameTimes(double elapsed, bool first)
    {
        if (first) return (1f / 60f, 1f / 60f);
        float real = double.IsFinite(elapsed) ? (float)Math.Max(0, elapsed) : 0f;
        return (Math.Clamp(real, 1e-4f, MaxGameFrame), real);
    }


    /// <summary>Draws the scene, the canvases and the overlay into the back buffer (the engine calls it in its render step).</summary>
    private void DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        _scene.Render(_render, Engine.GetSystem<ParticleSystemManager>(), w, h);
        _ui.Render(Engine);
        _gui.Render(Engine.Gui.Commands, Engine.Screen);
        if (_overlay) DrawOverlay();
        Rlgl.DrawRenderBatchActive();
        _render.ReportFrame(_scene.DrawCalls, _scene.Visible, _scene.Culled);
        _drawTicks += Stopwatch.GetTimestamp() - start;
    }

    private void DrawOverlay()
    {
        float avg = 0;
        int n = Math.Min(_frameMsCount, _frameMs.Length);
        for (int i = 0; i < n; i++) avg += _frameMs[i];
        avg = n > 0 ? avg / n : 0;
        int objects = Engine.EnumerateObjects(includeInactive: false).Count();
        string text =
            $"frame {_lastFrameMs:0.0} ms (avg {avg:0.0} ms, {RL.GetFPS()} fps)\n" +
            $"draw calls {_scene.DrawCalls}  ui {_ui.Elements}  gui {_gui.Elements}\n" +
            $"renderers {_scene.Visible} drawn, {_scene.Culled} culled, particles {_scene.Particles}\n" +
            $"objects {objects}  behaviours {Engine.LiveBehaviourCount}";
        var lines = text.Split('\n');
        float size = 20f;
        float width = lines.Max(l => _fonts.Measure(l, size, false).X) + 16;
        RL.DrawRectangle(6, 6, (int)width, (int)(lines.Length * size * 1.2f + 10), new RlColor(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++) _fonts.Draw(lines[i], new Vector2(14, 11 + i * size * 1.2f), size, false, new RlColor(230, 255, 200, 255));
    }

    /// <summary>
    /// Writes a PNG of the last drawn frame (folders made as needed). Asked during a frame, it is taken right after
    /// that frame is drawn, before it is shown (true means queued); asked between frames, the current scene is drawn
    /// again without advancing and saved at once.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string? error)
    {
        error = null;
        if (_disposed)
        {
            error = "the window is closed";
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write a screenshot to '{path}': {ex.Message}";
            return false;
        }
        if (_inFrame)
        {
            _pendingShots.Add(full);
            return true;
        }
        // The back buffer is undefined after the swap: draw the same state again, without showing it.
        DrawFrame();
        return Capture(full, out error);
    }

    private void SavePendingShots()
    {
        foreach (var p in _pendingShots)
            if (!Capture(p, out var err)) _log.Error(err!);
        _pendingShots.Clear();
    }

    private bool Capture(string fullPath, out string? error)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(img, fullPath))
            {
                error = $"raylib could not write the screenshot '{fullPath}'";
                return false;
            }
        }
        finally
        {
            RL.UnloadImage(img);
        }
        error = null;
        _log.Debug($"screenshot saved to {fullPath}");
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_audio != null)
        {
            var audio = Engine.GetSystem<AudioSystem>();
            if (audio != null && audio.Backend == _audio) audio.Backend = new SilentAudioBackend();
            _audio.Dispose();
        }
        _scene.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>Turns the window's focus and minimised flags, read before each frame, into the engine's focus and pause events (changes only).</summary>
internal sealed class WindowStateWatcher(GameEngine engine, bool focused, bool minimised)
{
    private bool _focused = focused, _minimised = minimised;

    public void Update(bool focused, bool minimised)
    {
        if (focused != _focused)
        {
            _focused = focused;
            engine.RaiseFocusChanged(focused);
        }
        if (minimised != _minimised)
        {
            _minimised = minimised;
            engine.RaisePauseChanged(minimised);
        }
    }
}
