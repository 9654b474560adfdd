using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The surface names of the material library.</summary>
public static class Surfaces
{
    public const string Concrete = "concrete";
    public const string Brick = "brick";
    public const string Plaster = "plaster";
    public const string CorrugatedMetal = "corrugated metal";
    public const string PaintedMetal = "painted metal";
    public const string Wood = "wood";
    public const string Sand = "sand";
    public const string Grass = "grass";
    public const string Water = "water";
    public const string Fabric = "fabric";
    public const string Asphalt = "asphalt";
    public const string Tiles = "tiles";

    /// <summary>Every surface, in the order the showcase lays them out.</summary>
    public static readonly IReadOnlyList<string> All = [Concrete, Brick, Plaster, CorrugatedMetal, PaintedMetal, Wood, Sand, Grass, Water, Fabric, Asphalt, Tiles];
}

/// <summary>How one surface is made: metres per texture repeat, the broad-patch strength, and its impact tag.</summary>
public readonly record struct SurfaceSpec(float MetresPerTile, float Patches, string Tag, bool Tintable);

/// <summary>
/// The material library: a surface name (and optionally a map look and a variant) gives a ready material with its
/// procedural texture, painted once per variant and cached, box mapped so it keeps its size on objects of any
/// size, with broad patches over big surfaces so repeats do not show. The same request always returns the same
/// material, so everything built from it draws in one batch.
/// </summary>
public static class Materials
{
    /// <summary>Texture variants painted per surface.</summary>
    public const int Variants = 3;

    private static readonly Dictionary<string, SurfaceSpec> Specs = new()
    {
        [Surfaces.Concrete] = new(2.5f, 0.55f, "Untagged", true),
        [Surfaces.Brick] = new(1.2f, 0.4f, "Untagged", false),
        [Surfaces.Plaster] = new(3f, 0.5f, "Untagged", true),
        [Surfaces.CorrugatedMetal] = new(2f, 0.35f, "Metal", true),
        [Surfaces.PaintedMetal] = new(2f, 0.3f, "Metal", true),
        [Surfaces.Wood] = new(1f, 0.3f, "Untagged", false),
        [Surfaces.Sand] = new(4f, 0.8f, "Dirt", false),
        [Surfaces.Grass] = new(3f, 0.8f, "Dirt", false),
        [Surfaces.Water] = new(6f, 0.4f, "Untagged", false),
        [Surfaces.Fabric] = new(0.6f, 0.3f, "Dirt", true),
        [Surfaces.Asphalt] = new(3f, 0.6f, "Untagged", false),
        [Surfaces.Tiles] = new(2f, 0.35f, "Untagged", false),
    };

    private static readonly Dictionary<(string, int), Lazy<Texture2D>> Textures = new();
    private static readonly Dictionary<int, Lazy<Texture2D>> PatchTextures = new();
    private static readonly Dictionary<(string, string, int, Color), Material> Cache = new();
    private static readonly Dictionary<int, string> SurfaceById = new();
    private static readonly object Gate = new();

    /// <summary>How a surface is made; throws for a name that is not in <see cref="Surfaces"/>.</summary>
    public static SurfaceSpec Spec(string surface) =>
        Specs.TryGetValue(surface, out var s) ? s : throw new ArgumentException($"'{surface}' is not a surface of the material library ({string.Join(", ", Surfaces.All)})", nameof(surface));

    /// <summary>True when the name is a surface of the library.</summary>
    public static bool Has(string surface) => Specs.ContainsKey(surface);

    /// <summary>The tag bullets read on this surface ("Dirt", "Metal" or "Untagged").</summary>
    public static string TagFor(string surface) => Spec(surface).Tag;

    /// <summary>
    /// The material of a surface in a map's look (its colour for that surface, or white) and a texture variant
    /// (any integer; taken modulo <see cref="Variants"/>). Cached: the same arguments give the same material.
    /// </summary>
    public static Material Get(string surface, MapLook? look = null, int variant = 0) =>
        Make(surface, variant, look?.Tint(surface) ?? Color.White, look?.Name ?? "");

    /// <summary>A tintable surface (painted or corrugated metal, plaster, fabric, concrete) in a colour of its own.</summary>
    public static Material Painted(string surface, Color colour, int variant = 0)
    {
        if (!Spec(surface).Tintable) throw new ArgumentException($"'{surface}' is not painted in colours; use Get", nameof(surface));
        return Make(surface, variant, colour, "painted");
    }

    /// <summary>A copy of a library material drawn over the mesh's own texture coordinates (cylinders, spheres) at a tiling.</summary>
    public static Material OverMesh(Material source, Vector2 tiling)
    {
        var m = new Material(source) { Name = source.Name + " (mesh)", MetresPerTile = 0f, MainTextureScale = tiling };
        lock (Gate)
            if (SurfaceById.TryGetValue(source.Id, out var surface)) SurfaceById[m.Id] = surface;
        return m;
    }

    /// <summary>The library surface a material was made from, or null for a material made elsewhere.</summary>
    public static string? SurfaceOf(Material? material)
    {
        if (material == null) return null;
        lock (Gate) return SurfaceById.TryGetValue(material.Id, out var s) ? s : null;
    }

    /// <summary>True for metal: a library metal surface, or another material whose name starts with "Metal".</summary>
    public static bool IsMetal(Material? material) =>
        SurfaceOf(material) is { } s ? Spec(s).Tag == "Metal" : material?.Name.StartsWith("Metal", StringComparison.Ordinal) == true;

    private static Material Make(string surface, int variant, Color colour, string lookName)
    {
        var spec = Spec(surface);
        int v = ((variant % Variants) + Variants) % Variants;
        // Painted before the lock is taken, so start-up can paint several surfaces at once on worker threads.
        var texture = TextureOf(surface, v);
        var patches = spec.Patches > 0f ? PatchesOf(v) : null;
        lock (Gate)
        {
            var key = (surface, lookName, v, colour);
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var m = new Material($"{surface} {v}{(lookName.Length > 0 ? " " + lookName : "")}")
            {
                MainTexture = texture,
                Color = colour,
                MetresPerTile = spec.MetresPerTile,
                DetailTexture = patches,
                DetailStrength = spec.Patches,
                // Broad patches about six tiles across, at a ratio that never lines up with the tile grid.
                DetailScale = 0.163f,
            };
            if (surface == Surfaces.Water)
            {
                m.Transparent = true;
                m.Color = colour with { A = 0.86f };
            }
            Cache[key] = m;
            SurfaceById[m.Id] = surface;
            return m;
        }
    }

    // Each texture is painted once: a second caller waits for the first one's painting rather than painting it again.
    private static Texture2D TextureOf(string surface, int variant)
    {
        Lazy<Texture2D> t;
        lock (Textures)
            if (!Textures.TryGetValue((surface, variant), out t!))
                Textures[(surface, variant)] = t = new Lazy<Texture2D>(() => MaterialTextures.Paint(surface, variant + 1));
        return t.Value;
    }

    private static Texture2D PatchesOf(int variant)
    {
        Lazy<Texture2D> t;
        lock (PatchTextures)
            if (!PatchTextures.TryGetValue(variant, out t!))
                PatchTextures[variant] = t = new Lazy<Texture2D>(() => MaterialTextures.Patches(variant + 1));
        return t.Value;
    }
}
