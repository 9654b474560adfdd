using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Shapes of the crosshair.</summary>
public enum CrosshairStyle { Cross, CrossAndDot, Dot, Circle }

/// <summary>The crosshair's resting colour; Auto takes the colour-vision preset's.</summary>
public enum CrosshairColour { Auto, White, Yellow, Cyan, Green, Magenta }

/// <summary>Colour-vision presets: which pair of colours tells "on an enemy" from "not".</summary>
public enum ColourVision { Standard, Deuteranopia, Protanopia, Tritanopia }

/// <summary>The graphics preset the parts came from; Custom once a part was changed by hand.</summary>
public enum GraphicsPreset { Low, Medium, High, Custom }

/// <summary>Field of view, head bob and camera shake.</summary>
public sealed class ViewSettings
{
    public const float MinFov = 60f, MaxFov = 100f, DefaultFov = 65f;

    private float _fov = DefaultFov, _shake = 1f;

    /// <summary>Horizontal look of the main camera's vertical field of view, in degrees (60 to 100).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = Clamp(value, MinFov, MaxFov, DefaultFov);
    }

    /// <summary>The view bobs with each step.</summary>
    public bool HeadBob { get; set; } = true;

    /// <summary>Shot kick and blast shake of the view, 0 (none) to 1 (as tuned).</summary>
    public float CameraShake
    {
        get => _shake;
        set => _shake = Clamp(value, 0f, 1f, 1f);
    }

    internal static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>Window or full screen, window size, vsync, frame cap, and the graphics preset with its parts.</summary>
public sealed class DisplayChoices
{
    public bool Fullscreen { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool VSync { get; set; } = true;
    /// <summary>Most frames per second, 0 for none.</summary>
    public int FrameCap { get; set; }

    public GraphicsPreset Preset { get; private set; } = GraphicsPreset.Medium;
    public int ShadowMapSize { get; private set; }
    public float ShadowDistance { get; private set; }
    public int ShadowFilterTaps { get; private set; }
    public bool ToneMapping { get; private set; }
    public bool AmbientOcclusion { get; private set; }

    public DisplayChoices() => UsePreset(GraphicsPreset.Medium);

    /// <summary>The shadow map sizes offered (0 is off).</summary>
    public static readonly int[] ShadowSizes = [0, 1024, 2048, 4096];

    /// <summary>The shadow filters offered (depth comparisons per pixel).</summary>
    public static readonly int[] FilterTaps = [0, 4, 16];

    /// <summary>Sets every part to the preset's values (Custom keeps the parts as they are).</summary>
    public void UsePreset(GraphicsPreset preset)
    {
        if (preset == GraphicsPreset.Custom)
        {
            Preset = GraphicsPreset.Custom;
            return;
        }
        var g = new GraphicsSettings { Quality = (GraphicsQuality)(int)preset };
        Preset = preset;
        ShadowMapSize = g.ShadowMapSize;
        ShadowDistance = g.ShadowDistance;
        ShadowFilterTaps = g.ShadowFilterTaps;
        ToneMapping = g.ToneMapping;
        AmbientOcclusion = g.ScreenSpaceAmbientOcclusion;
    }

    /// <summary>Sets the parts by hand; the preset becomes the one they match, else Custom.</summary>
    public void SetParts(int shadowMapSize, float shadowDistance, int filterTaps, bool toneMapping, bool ambientOcclusion)
    {
        ShadowMapSize = ShadowSizes.Contains(shadowMapSize) ? shadowMapSize : ShadowSizes.OrderBy(s => Math.Abs(s - shadowMapSize)).First();
        ShadowDistance = ViewSettings.Clamp(shadowDistance, 10f, 120f, 40f);
        ShadowFilterTaps = FilterTaps.Contains(filterTaps) ? filterTaps : 4;
        ToneMapping = toneMapping;
        AmbientOcclusion = ambientOcclusion;
        Preset = GraphicsPreset.Custom;
        foreach (var p in new[] { GraphicsPreset.Low, GraphicsPreset.Medium, GraphicsPreset.High })
        {
            var g = new GraphicsSettings { Quality = (GraphicsQuality)(int)p };
            if (g.ShadowMapSize == ShadowMapSize && (g.ShadowMapSize == 0 || g.ShadowDistance == ShadowDistance) && (g.ShadowMapSize == 0 || g.ShadowFilterTaps == ShadowFilterTaps)
                && g.ToneMapping == ToneMapping && g.ScreenSpaceAmbientOcclusion == AmbientOcclusion)
                Preset = p;
        }
    }

    /// <summary>Puts the parts into the renderer's settings.</summary>
    public void ApplyTo(GraphicsSettings g)
    {
        g.Quality = Preset == GraphicsPreset.Custom ? GraphicsQuality.Medium : (GraphicsQuality)(int)Preset;
        g.ShadowMapSize = ShadowMapSize;
        g.ShadowDistance = ShadowMapSize == 0 ? 0f : ShadowDistance;
        g.ShadowFilterTaps = ShadowFilterTaps;
        g.ToneMapping = ToneMapping;
        g.ScreenSpaceAmbientOcclusion = AmbientOcclusion;
    }
}

/// <summary>Crosshair, colour vision, captions, HUD text size and reduced flashes.</summary>
public sealed class AccessibilitySettings
{
    private float _size = 1f, _text = 1f;

    public CrosshairStyle Crosshair { get; set; } = CrosshairStyle.Cross;
    public CrosshairColour CrosshairColour { get; set; } = CrosshairColour.Auto;

    /// <summary>Crosshair scale, 0.5 to 2.</summary>
    public float CrosshairSize
    {
        get => _size;
        set => _size = ViewSettings.Clamp(value, 0.5f, 2f, 1f);
    }

    public ColourVision ColourVision { get; set; } = ColourVision.Standard;

    /// <summary>Soldiers' spoken lines are captioned, with who speaks and from which side.</summary>
    public bool VoiceCaptions { get; set; } = true;

    /// <summary>Sound cues (gunfire, blasts, footsteps, the last-enemy call) are captioned with their side.</summary>
    public bool SoundCaptions { get; set; }

    /// <summary>Scale of the play screen's text, 0.8 to 1.6.</summary>
    public float HudTextSize
    {
        get => _text;
        set => _text = ViewSettings.Clamp(value, 0.8f, 1.6f, 1f);
    }

    /// <summary>Muzzle and blast lights are dimmed and the hurt flash is softened.</summary>
    public bool ReducedFlashes { get; set; }
}

/// <summary>The mixer's levels, 0 to 1 each.</summary>
public sealed class AudioLevels
{
    private float _master = 1f, _music = 1f, _effects = 1f, _voice = 1f;

    public float Master { get => _master; set => _master = ViewSettings.Clamp(value, 0f, 1f, 1f); }
    public float Music { get => _music; set => _music = ViewSettings.Clamp(value, 0f, 1f, 1f); }
    public float Effects { get => _effects; set => _effects = ViewSettings.Clamp(value, 0f, 1f, 1f); }
    public float Voice { get => _voice; set => _voice = ViewSettings.Clamp(value, 0f, 1f, 1f); }
}

/// <summary>Where one on-screen control sits: moved by an offset (reference pixels), scaled, and how opaque it is.</summary>
public readonly record struct TouchPlacement(Vector2 Offset, float Scale, float Opacity)
{
    public static readonly TouchPlacement Default = new(Vector2.Zero, 1f, 1f);

    public const float MinScale = 0.6f, MaxScale = 1.8f, MinOpacity = 0.15f;

    /// <summary>The same placement with every value within its range (offsets within the 1920 x 1080 screen).</summary>
    public TouchPlacement Clamped() => new(
        new Vector2(ViewSettings.Clamp(Offset.X, -1920f, 1920f, 0f), ViewSettings.Clamp(Offset.Y, -1080f, 1080f, 0f)),
        ViewSettings.Clamp(Scale, MinScale, MaxScale, 1f),
        ViewSettings.Clamp(Opacity, MinOpacity, 1f, 1f));
}

/// <summary>The player's layout of the on-screen controls: a placement per control name; the rest stay where built.</summary>
public sealed class TouchLayout
{
    private readonly Dictionary<string, TouchPlacement> _placements = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, TouchPlacement> Placements => _placements;

    public TouchPlacement Get(string control) => _placements.TryGetValue(control, out var p) ? p : TouchPlacement.Default;

    public void Set(string control, TouchPlacement placement)
    {
        var p = placement.Clamped();
        if (p == TouchPlacement.Default) _placements.Remove(control);
        else _placements[control] = p;
    }

    public void Reset() => _placements.Clear();
}

/// <summary>
/// Every setting of the settings screen that is the game's own; the bindings, hold / toggle modes and look tuning live
/// in the engine's binding map, which the settings read and write beside these. Kept in settings.json.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The settings file's version.</summary>
    public const int FileVersion = 1;

    public ViewSettings View { get; } = new();
    public DisplayChoices Display { get; } = new();
    public AccessibilitySettings Accessibility { get; } = new();
    public AudioLevels Audio { get; } = new();
    public TouchLayout Touch { get; } = new();
}
