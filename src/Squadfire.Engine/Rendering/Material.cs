using System.Numerics;

namespace Squadfire.Engine;

/// <summary>How a mesh's surface is drawn: colour, main texture with offset and scale, lighting and blending.</summary>
public sealed class Material
{
    /// <summary>The property name of the main texture.</summary>
    public const string MainTexProperty = "_MainTex";

    private readonly Dictionary<string, Vector2> _offsets = new();
    private readonly Dictionary<string, Vector2> _scales = new();
    private static int _nextId;

    /// <summary>A material with default colour and no texture.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with its own values (texture objects are shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        Emission = source.Emission;
        DoubleSided = source.DoubleSided;
        MetresPerTile = source.MetresPerTile;
        DetailTexture = source.DetailTexture;
        DetailScale = source.DetailScale;
        DetailStrength = source.DetailStrength;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
    }

    /// <summary>Name used in log lines and dumps.</summary>
    public string Name { get; set; }

    /// <summary>Unique per material; the renderer batches draws of the same mesh and material.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Multiplies the texture; its alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture, or null for flat colour.</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>Offset added to the main texture's coordinates ("_MainTex").</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    /// <summary>Tiling of the main texture ("_MainTex").</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>Drawn at full colour, without light or shade (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha-blended; drawn after the opaque meshes, far to near, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws both faces of each triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Box mapping when above 0: the main texture repeats every this many metres across each face of the object,
    /// whatever its size or rotation, and lines up between neighbouring unrotated objects (the mesh's own texture
    /// coordinates and <see cref="MainTextureScale"/> are then not used; the offset still is). 0 uses the mesh's coordinates.
    /// </summary>
    public float MetresPerTile { get; set; }

    /// <summary>
    /// A second, grey texture multiplied in at its own scale (twice its value, so mid grey changes nothing): broad
    /// patches that hide the main texture's repeats, or fine grain seen up close.
    /// </summary>
    public Texture2D? DetailTexture { get; set; }

    /// <summary>Repeats of the detail texture per repeat of the main texture (below 1 for broad patches).</summary>
    public float DetailScale { get; set; } = 0.15f;

    /// <summary>How much of the detail texture shows, 0 to 1.</summary>
    public float DetailStrength { get; set; } = 1f;

    /// <summary>Sets a texture property's offset; the renderer uses "_MainTex".</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(property);
        _offsets[property] = offset;
    }

    /// <summary>A texture property's offset (zero when never set).</summary>
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    /// <summary>Sets how many times a texture property repeats across the surface.</summary>
    public void SetTextureScale(string property, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(property);
        _scales[property] = scale;
    }

    /// <summary>A texture property's tiling (one when never set).</summary>
    public Vector2 GetTextureScale(string property) => _scales.TryGetValue(property, out var v) ? v : Vector2.One;

    public override string ToString() => Name;
}

/// <summary>The sky drawn behind everything by a camera that clears to the skybox: a vertical gradient and a sun disc.</summary>
public sealed class SkyMaterial
{
    /// <summary>Sky colour straight up.</summary>
    public Color TopColor { get; set; } = new(0.22f, 0.42f, 0.78f);
    /// <summary>Sky colour at the horizon.</summary>
    public Color HorizonColor { get; set; } = new(0.72f, 0.82f, 0.92f);
    /// <summary>Colour below the horizon.</summary>
    public Color BottomColor { get; set; } = new(0.32f, 0.30f, 0.28f);

    /// <summary>World direction towards the sun (the renderer normalises it).</summary>
    public Vector3 SunDirection { get; set; } = new(0.3f, 0.6f, 0.4f);
    /// <summary>Colour of the sun disc.</summary>
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>Angular radius of the sun disc in degrees; 0 hides it.</summary>
    public float SunSize { get; set; } = 2f;

    /// <summary>Takes every value of another sky.</summary>
    public void CopyFrom(SkyMaterial other)
    {
        ArgumentNullException.ThrowIfNull(other);
        TopColor = other.TopColor;
        HorizonColor = other.HorizonColor;
        BottomColor = other.BottomColor;
        SunDirection = other.SunDirection;
        SunColor = other.SunColor;
        SunSize = other.SunSize;
    }

    /// <summary>The sky colour seen along a world direction (what the renderer's sky shader computes).</summary>
    public Color Evaluate(Vector3 direction)
    {
        var d = direction.Normalized();
        Color c = d.Y >= 0 ? Color.Lerp(HorizonColor, TopColor, MathF.Sqrt(d.Y)) : Color.Lerp(HorizonColor, BottomColor, MathF.Sqrt(-d.Y));
        if (SunSize > 0)
        {
            float cosSun = Vector3.Dot(d, SunDirection.Normalized());
            if (cosSun >= MathF.Cos(SunSize * Mathf.Deg2Rad)) c = SunColor;
        }
        return c;
    }
}
