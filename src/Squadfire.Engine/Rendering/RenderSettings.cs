using System.Numerics;

namespace Squadfire.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>Fog grows linearly from <see cref="RenderSettings.FogStart"/> to <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,
    /// <summary>1 - exp(-density x distance).</summary>
    Exponential,
    /// <summary>1 - exp(-(density x distance)^2).</summary>
    ExponentialSquared,
}

/// <summary>A scene's lighting environment: ambient light, fog, sky and light maps.</summary>
public sealed class RenderSettings
{
    /// <summary>Light added to every lit surface: the average of the sky and ground colours of the ambient hemisphere.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>Ambient light on surfaces facing straight up; null takes the ambient light a fifth brighter, tinted by the sky.</summary>
    public Color? AmbientSkyColor { get; set; }

    /// <summary>Ambient light on surfaces facing straight down; null takes the ambient light at about half, tinted by the ground.</summary>
    public Color? AmbientGroundColor { get; set; }

    /// <summary>The sky side of the ambient hemisphere in use.</summary>
    public Color AmbientSky => AmbientSkyColor ?? Opaque(Color.Lerp(AmbientLight * 1.22f, AmbientLight * Skybox.TopColor * 2.4f, 0.18f));

    /// <summary>The ground side of the ambient hemisphere in use.</summary>
    public Color AmbientGround => AmbientGroundColor ?? Opaque(Color.Lerp(AmbientLight * 0.62f, AmbientLight * Skybox.BottomColor * 1.9f, 0.25f));

    /// <summary>Ambient light on a surface facing <paramref name="normal"/>, as the shader blends it (before occlusion).</summary>
    public Color AmbientFor(System.Numerics.Vector3 normal)
    {
        float up = normal.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(normal).Y : 0f;
        return Color.Lerp(AmbientGround, AmbientSky, up * 0.5f + 0.5f);
    }

    private static Color Opaque(Color c) => c with { A = 1f };

    /// <summary>Whether distance fog is drawn.</summary>
    public bool Fog { get; set; }
    /// <summary>Colour of the fog.</summary>
    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.7f);
    /// <summary>How fog thickens with distance.</summary>
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    /// <summary>Density for the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;
    /// <summary>Distance where linear fog begins.</summary>
    public float FogStart { get; set; }
    /// <summary>Distance where linear fog is full.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>The sky drawn by cameras that clear to the skybox.</summary>
    public SkyMaterial Skybox { get; set; } = new();

    /// <summary>The light maps the scene uses.</summary>
    public LightmapSet Lightmaps { get; } = new();

    /// <summary>Fraction of fog (0 clear, 1 fully fogged) at a distance from the camera, as the shader computes it.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        distance = MathF.Max(0f, distance);
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Mathf.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    /// <summary>The settings of the scene being built (inside a scene builder) or else of the active scene.</summary>
    public static RenderSettings Of(GameEngine engine) => engine.RequireSystem<RenderSystem>().Settings;
}

/// <summary>One baked light map: a colour map (multiplies lit surfaces) and an optional direction map.</summary>
public sealed class LightmapData
{
    /// <summary>Colour map multiplied into lit surfaces.</summary>
    public Texture2D? LightmapColor { get; set; }

    /// <summary>Kept for game code; the renderer does not use direction maps.</summary>
    public Texture2D? LightmapDir { get; set; }
}

/// <summary>
/// The scene's light maps, replaceable as a whole at run time (day/night sets). The renderer tints the
/// scene's lit surfaces by the average colour of the first entry's colour map and ignores direction maps.
/// </summary>
public sealed class LightmapSet
{
    private LightmapData[] _entries = Array.Empty<LightmapData>();

    /// <summary>Bumped by every replacement so the renderer picks up the new set.</summary>
    public int Version { get; private set; }

    /// <summary>The current entries; assign a new array to replace the set.</summary>
    public LightmapData[] Entries
    {
        get => _entries;
        set
        {
            _entries = value ?? Array.Empty<LightmapData>();
            _tint = null;
            Version++;
        }
    }

    private Color? _tint;

    /// <summary>The tint the renderer applies: average of the first colour map, white when there is none.</summary>
    public Color Tint => _tint ??= ComputeTint();

    private Color ComputeTint()
    {
        var tex = _entries.Length > 0 ? _entries[0].LightmapColor : null;
        if (tex == null) return Color.White;
        double r = 0, g = 0, b = 0;
        var px = tex.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            r += px[i];
            g += px[i + 1];
            b += px[i + 2];
        }
        double n = px.Length / 4 * 255.0;
        return new Color((float)(r / n), (float)(g / n), (float)(b / n));
    }
}
