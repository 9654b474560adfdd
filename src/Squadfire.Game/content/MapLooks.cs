using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The mood of one place: its sky, sun, ambient light from above and below, fog, and the colour each surface of the
/// material library takes there (plaster warm in the desert, concrete cold by the sea). Surfaces it does not name
/// keep their own colours.
/// </summary>
public sealed record MapLook
{
    public required string Name { get; init; }
    public required SkyMaterial Sky { get; init; }
    public required Color AmbientSky { get; init; }
    public required Color AmbientGround { get; init; }
    public required Color FogColor { get; init; }
    /// <summary>Exponential-squared fog density; 0 for no fog.</summary>
    public required float FogDensity { get; init; }
    /// <summary>
    /// The sun's rotation (degrees: pitch down, yaw, roll); it shines along its forward axis. Arenas start the player
    /// facing +Z, so a yaw near 0 lights what they look at from behind them.
    /// </summary>
    public required Vector3 SunEuler { get; init; }
    public required Color SunColour { get; init; }
    public required float SunIntensity { get; init; }
    /// <summary>How much of the sun a shadow takes away, 0 to 1.</summary>
    public float ShadowStrength { get; init; } = 0.85f;
    /// <summary>Colours by surface name (see <see cref="Surfaces"/>).</summary>
    public IReadOnlyDictionary<string, Color> Tints { get; init; } = new Dictionary<string, Color>();

    /// <summary>The colour a surface takes in this look (white when the look leaves it alone).</summary>
    public Color Tint(string surface) => Tints.TryGetValue(surface, out var c) ? c : Color.White;
}

/// <summary>The looks of the maps, the firing range and the menu backdrop.</summary>
public static class MapLooks
{
    /// <summary>Headquarter: a compound at dusk, long warm shadows, dusty orange haze.</summary>
    public static readonly MapLook Headquarter = new()
    {
        Name = "Headquarter",
        Sky = SkyLooks.Dusk,
        AmbientSky = new(0.36f, 0.34f, 0.42f),
        AmbientGround = new(0.24f, 0.18f, 0.16f),
        FogColor = new(0.62f, 0.46f, 0.36f),
        FogDensity = 0.018f,
        SunEuler = new(24f, 35f, 0f),
        SunColour = new(1f, 0.74f, 0.5f),
        SunIntensity = 1.15f,
        ShadowStrength = 0.8f,
        Tints = new Dictionary<string, Color>
        {
            [Surfaces.Plaster] = new(0.88f, 0.8f, 0.7f),
            [Surfaces.Concrete] = new(0.92f, 0.88f, 0.84f),
            [Surfaces.Asphalt] = new(0.95f, 0.92f, 0.9f),
        },
    };

    /// <summary>Basement: underground at night, cold strip lights, thick dark air.</summary>
    public static readonly MapLook Basement = new()
    {
        Name = "Basement",
        Sky = SkyLooks.Night,
        AmbientSky = new(0.34f, 0.34f, 0.38f),
        AmbientGround = new(0.2f, 0.2f, 0.23f),
        FogColor = new(0.07f, 0.08f, 0.09f),
        FogDensity = 0.045f,
        SunEuler = new(62f, 30f, 0f),
        SunColour = new(0.88f, 0.9f, 1f),
        SunIntensity = 0.75f,
        ShadowStrength = 0.7f,
        Tints = new Dictionary<string, Color>
        {
            [Surfaces.Concrete] = new(0.78f, 0.8f, 0.84f),
            [Surfaces.Tiles] = new(0.9f, 0.92f, 0.95f),
            [Surfaces.Brick] = new(0.8f, 0.78f, 0.78f),
        },
    };

    /// <summary>Gun Strike: a desert town at noon, hard short shadows, pale heat haze.</summary>
    public static readonly MapLook GunStrike = new()
    {
        Name = "GunStrike",
        Sky = SkyLooks.Noon,
        AmbientSky = new(0.5f, 0.52f, 0.58f),
        AmbientGround = new(0.4f, 0.33f, 0.24f),
        FogColor = new(0.82f, 0.77f, 0.66f),
        FogDensity = 0.011f,
        SunEuler = new(58f, -25f, 0f),
        SunColour = new(1f, 0.95f, 0.84f),
        SunIntensity = 1.25f,
        ShadowStrength = 0.82f,
        Tints = new Dictionary<string, Color>
        {
            [Surfaces.Plaster] = new(0.92f, 0.8f, 0.62f),
            [Surfaces.Concrete] = new(0.96f, 0.9f, 0.8f),
            [Surfaces.Fabric] = new(0.8f, 0.7f, 0.5f),
        },
    };

    /// <summary>Dockyard: a harbour under cloud, soft shadows, grey sea mist.</summary>
    public static readonly MapLook Dockyard = new()
    {
        Name = "Dockyard",
        Sky = SkyLooks.Overcast,
        AmbientSky = new(0.5f, 0.53f, 0.58f),
        AmbientGround = new(0.3f, 0.31f, 0.32f),
        FogColor = new(0.63f, 0.67f, 0.71f),
        FogDensity = 0.02f,
        SunEuler = new(48f, 60f, 0f),
        SunColour = new(0.92f, 0.94f, 1f),
        SunIntensity = 0.85f,
        ShadowStrength = 0.6f,
        Tints = new Dictionary<string, Color>
        {
            [Surfaces.Concrete] = new(0.86f, 0.88f, 0.9f),
            [Surfaces.Water] = new(0.8f, 0.95f, 1f),
        },
    };

    /// <summary>The firing range: a clear afternoon, dry earth.</summary>
    public static readonly MapLook Range = new()
    {
        Name = "Range",
        Sky = SkyLooks.Noon,
        AmbientSky = new(0.5f, 0.53f, 0.6f),
        AmbientGround = new(0.34f, 0.3f, 0.24f),
        FogColor = new(0.74f, 0.8f, 0.88f),
        FogDensity = 0.006f,
        SunEuler = new(50f, -30f, 0f),
        SunColour = new(1f, 0.96f, 0.88f),
        SunIntensity = 1.15f,
        Tints = new Dictionary<string, Color>
        {
            [Surfaces.Sand] = new(0.8f, 0.74f, 0.66f),
            [Surfaces.PaintedMetal] = new(0.58f, 0.62f, 0.66f),
        },
    };

    /// <summary>The menu backdrop: a sandbagged corner in low evening sun.</summary>
    public static readonly MapLook Menu = new()
    {
        Name = "Menu",
        Sky = SkyLooks.Dusk,
        AmbientSky = new(0.46f, 0.42f, 0.48f),
        AmbientGround = new(0.3f, 0.24f, 0.2f),
        FogColor = new(0.6f, 0.48f, 0.42f),
        FogDensity = 0.02f,
        SunEuler = new(30f, 140f, 0f),
        SunColour = new(1f, 0.8f, 0.6f),
        SunIntensity = 1.1f,
        ShadowStrength = 0.75f,
    };

    /// <summary>The look of a mission scene by its name ("HeadquarterM5", ...); null for another scene.</summary>
    public static MapLook? ForScene(string sceneName) => sceneName switch
    {
        "HeadquarterM5" => Headquarter,
        "BasementM4" => Basement,
        "GunStrikeM2" => GunStrike,
        "DockyardM1" => Dockyard,
        _ => null,
    };
}
