namespace Squadfire.Engine;

/// <summary>The graphics presets a player picks between; each sets shadows, ambient occlusion and post effects.</summary>
public enum GraphicsQuality
{
    /// <summary>No shadow map (soft blobs under soldiers and props instead), no tone mapping, no bloom.</summary>
    Low = 0,
    /// <summary>Two 1024 shadow cascades (near and far) with four-tap soft edges over 40 m, tone mapping.</summary>
    Medium = 1,
    /// <summary>Two 2048 shadow cascades with sixteen-tap soft edges over 60 m, tone mapping.</summary>
    High = 2,
}

/// <summary>
/// Engine-wide graphics options the renderer reads every frame: a preset and the values it stands for. Setting
/// <see cref="Quality"/> resets the detailed values to the preset's; they may then be changed one by one.
/// </summary>
public sealed class GraphicsSettings
{
    private GraphicsQuality _quality;

    /// <summary>Starts at the medium preset.</summary>
    public GraphicsSettings() => Quality = GraphicsQuality.Medium;

    /// <summary>The preset; assigning it sets every value below to the preset's.</summary>
    public GraphicsQuality Quality
    {
        get => _quality;
        set
        {
            _quality = value;
            switch (value)
            {
                case GraphicsQuality.Low:
                    ShadowMapSize = 0;
                    ShadowDistance = 0f;
                    ShadowFilterTaps = 0;
                    FarCascadeInterval = 1;
                    DetailTextures = false;
                    ToneMapping = false;
                    ScreenSpaceAmbientOcclusion = false;
                    break;
                case GraphicsQuality.High:
                    ShadowMapSize = 2048;
                    ShadowDistance = 60f;
                    ShadowFilterTaps = 16;
                    FarCascadeInterval = 1;
                    DetailTextures = true;
                    ToneMapping = true;
                    ScreenSpaceAmbientOcclusion = true;
                    break;
                default:
                    ShadowMapSize = 1024;
                    ShadowDistance = 40f;
                    ShadowFilterTaps = 4;
                    FarCascadeInterval = 2;
                    DetailTextures = false;
                    ToneMapping = true;
                    ScreenSpaceAmbientOcclusion = false;
                    break;
            }
        }
    }

    /// <summary>Edge of each square shadow cascade in texels; 0 turns the shadow map off (blob shadows are drawn instead).</summary>
    public int ShadowMapSize { get; set; }

    /// <summary>How far from the camera the shadow map reaches, in metres; shadows fade out just before it.</summary>
    public float ShadowDistance { get; set; }

    /// <summary>Depth comparisons per shaded pixel: 4 gives a one-texel soft edge, 16 a wider one.</summary>
    public int ShadowFilterTaps { get; set; }

    /// <summary>
    /// Frames between redraws of the far shadow cascade (1: every frame). Far shadows move little from one frame to the
    /// next, and each redraw keeps its own fit, so every other frame halves that cost with nothing to see.
    /// </summary>
    public int FarCascadeInterval { get; set; } = 1;

    /// <summary>
    /// Each frame reads the shadow map the frame before drew (two maps drawn in turn, each read with the fit it was drawn
    /// with) so drawing the map and the scene need not wait on each other; a frame whose view jumped reads its own.
    /// Off: every frame waits for its own map.
    /// </summary>
    public bool ShadowMapFromLastFrame { get; set; } = true;

    /// <summary>Materials' detail textures are drawn (an extra lookup per pixel); without them the patches baked into big surfaces stand in.</summary>
    public bool DetailTextures { get; set; }

    /// <summary>Lit colours pass through a filmic curve (highlights roll off instead of clipping).</summary>
    public bool ToneMapping { get; set; }

    /// <summary>A screen-space ambient occlusion pass darkens creases and contacts beyond what is baked.</summary>
    public bool ScreenSpaceAmbientOcclusion { get; set; }

    /// <summary>True when the shadow map is drawn (a size and a distance are set).</summary>
    public bool ShadowMapOn => ShadowMapSize > 0 && ShadowDistance > 0f;

    /// <summary>Parses "low", "medium" or "high" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "low": quality = GraphicsQuality.Low; return true;
            case "medium": quality = GraphicsQuality.Medium; return true;
            case "high": quality = GraphicsQuality.High; return true;
            default: quality = GraphicsQuality.Medium; return false;
        }
    }
}
