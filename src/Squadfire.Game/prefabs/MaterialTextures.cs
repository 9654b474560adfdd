using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Paints the surface textures of the material library in code: every one tiles seamlessly (its noise repeats at
/// the texture's edge), bakes its relief into the colours (mortar in shadow, ridges lit from above), and takes a
/// seed so each surface comes in variants that do not repeat one another. Tintable surfaces (plaster, painted and
/// corrugated metal, fabric) are painted near white and coloured by their material.
/// </summary>
public static class MaterialTextures
{
    /// <summary>Edge of the surface textures in texels.</summary>
    public const int Size = 256;

    /// <summary>Paints the named surface (see <see cref="Surfaces"/>); an unknown name gives plain concrete.</summary>
    public static Texture2D Paint(string surface, int seed)
    {
        // A stable hash of the name (string hashes change between runs), so every run paints the same texels.
        int salt = 0;
        foreach (char c in surface) salt = salt * 31 + c;
        var p = new Painter(Size, seed * 7919 + (salt & 0x3FF));
        switch (surface)
        {
            case Surfaces.Brick: Brick(p); break;
            case Surfaces.Plaster: Plaster(p); break;
            case Surfaces.CorrugatedMetal: Corrugated(p); break;
            case Surfaces.PaintedMetal: Painted(p); break;
            case Surfaces.Wood: Wood(p); break;
            case Surfaces.Sand: Sand(p); break;
            case Surfaces.Grass: Grass(p); break;
            case Surfaces.Water: Water(p); break;
            case Surfaces.Fabric: Fabric(p); break;
            case Surfaces.Asphalt: Asphalt(p); break;
            case Surfaces.Tiles: Tiles(p); break;
            default: Concrete(p); break;
        }
        return p.ToTexture(surface + " " + seed);
    }

    /// <summary>The grey detail texture (broad light and dark patches about mid grey) that hides the repeats of big surfaces.</summary>
    public static Texture2D Patches(int seed)
    {
        var p = new Painter(128, seed * 31 + 5);
        p.Each((u, v) =>
        {
            float n = p.Fbm(u, v, 3, 4) - 0.5f;
            float g = 0.5f + n * 0.34f;
            return (g, g, g);
        });
        return p.ToTexture("patches " + seed);
    }

    private static void Concrete(Painter p)
    {
        p.Each((u, v) =>
        {
            float broad = p.Fbm(u, v, 4, 4) - 0.5f;
            float fine = p.Fbm(u, v, 32, 2) - 0.5f;
            float stain = MathF.Max(0f, p.Fbm(u + 0.37f, v + 0.11f, 3, 3) - 0.56f) * 1.4f;
            float g = 0.56f + broad * 0.16f + fine * 0.1f + p.Grain() * 0.05f - stain * 0.5f;
            // Small dark air pockets.
            if (p.Hash(u, v, 1) > 0.9965f) g -= 0.14f;
            return (g * 1.01f, g, g * 0.96f);
        });
        if (p.Seed % 2 == 1) p.Lines(4, 0.5f, 0.018f, horizontal: true);
    }

    private static void Brick(Painter p)
    {
        const int rows = 16, perRow = 5;
        p.Each((u, v) =>
        {
            float rowF = v * rows;
            int row = (int)rowF;
            float offset = row % 2 == 0 ? 0f : 0.5f;
            float colF = u * perRow + offset;
            int col = (int)MathF.Floor(colF);
            float fy = rowF - row, fx = colF - col;
            // Mortar lines: about 1 cm of a 7.5 cm row, 1 cm of a 24 cm brick.
            bool mortar = fy > 0.86f || fx > 0.955f;
            float grain = p.Fbm(u, v, 32, 2) - 0.5f;
            if (mortar)
            {
                // Recessed: the upper part lies in the brick's shadow.
                float shade = fy > 0.86f ? 0.78f + (fy - 0.86f) * 1.2f : 0.88f;
                float m = (0.66f + grain * 0.12f) * shade;
                return (m, m * 0.97f, m * 0.9f);
            }
            float k = p.CellHash(col % perRow, row, 3);
            float burnt = p.CellHash(col % perRow, row, 9) > 0.86f ? 0.72f : 1f;
            float tone = (0.82f + k * 0.3f) * burnt;
            float edge = fy < 0.08f ? 1.1f : fy > 0.78f ? 0.86f : 1f;
            float r = (0.56f + grain * 0.14f) * tone * edge, g = (0.28f + grain * 0.07f) * tone * edge * (0.95f + k * 0.12f), b = (0.19f + grain * 0.05f) * tone * edge;
            return (r, g, b);
        });
    }

    private static void Plaster(Painter p)
    {
        p.Each((u, v) =>
        {
            float blot = p.Fbm(u, v, 3, 4) - 0.5f;
            float trowel = p.Fbm(u, v, 6, 24, 2) - 0.5f;
            float dirt = MathF.Max(0f, p.Fbm(u + 0.5f, v + 0.2f, 4, 3) - 0.6f);
            float crack = p.Crack(u, v, 4);
            float g = 0.86f + blot * 0.08f + trowel * 0.05f + p.Grain() * 0.03f - dirt * 0.3f - crack * 0.3f;
            return (g, g * 0.98f, g * 0.94f);
        });
    }

    private static void Corrugated(Painter p)
    {
        const int ridges = 16;
        p.Each((u, v) =>
        {
            // Ridges run up the sheet; their slopes catch the light from above-left.
            float ridge = MathF.Cos(u * ridges * MathF.Tau);
            float streak = p.Fbm(u, v, 24, 4, 3) - 0.5f;
            // Rust runs down from the seams in thin streaks rather than blotches.
            float rust = MathF.Max(0f, p.Fbm(u, v, 16, 4, 3) - 0.62f) * 2.2f;
            float g = 0.8f + ridge * 0.12f + streak * 0.12f + p.Grain() * 0.03f;
            float r = g - rust * 0.1f, gg = g - rust * 0.24f, b = g - rust * 0.34f;
            return (r, gg, b);
        });
        p.Lines(2, 0.5f, 0.012f, horizontal: true);
    }

    private static void Painted(Painter p)
    {
        p.Each((u, v) =>
        {
            float wash = p.Fbm(u, v, 3, 3) - 0.5f;
            float chip = p.Fbm(u + 0.3f, v + 0.7f, 16, 3);
            float g = 0.84f + wash * 0.08f + p.Grain() * 0.02f;
            // A few small worn spots show the dark steel under the paint.
            if (chip > 0.77f) return (0.4f, 0.39f, 0.38f);
            if (chip > 0.74f) g *= 0.9f;
            return (g, g, g);
        });
        p.Scratches(28);
    }

    private static void Wood(Painter p)
    {
        const int planks = 5;
        p.Each((u, v) =>
        {
            int plank = (int)(v * planks);
            float fv = v * planks - plank;
            float tone = 0.85f + p.CellHash(plank, 0, 4) * 0.3f;
            float grain = p.Fbm(u + plank * 0.37f, v, 4, 32, 3);
            float rings = MathF.Sin((grain * 9f + v * planks * 2f) * MathF.Tau) * 0.5f + 0.5f;
            float knot = p.Knot(u, v, plank);
            float g = tone * (0.86f + rings * 0.18f - knot * 0.35f);
            if (fv < 0.045f || fv > 0.955f) g *= 0.45f;
            return (0.56f * g, 0.38f * g, 0.22f * g);
        });
    }

    private static void Sand(Painter p)
    {
        p.Each((u, v) =>
        {
            float broad = p.Fbm(u, v, 3, 4) - 0.5f;
            float warp = p.Fbm(u, v, 4, 2);
            float ripple = MathF.Sin((v * 22f + warp * 3f + u * 2f) * MathF.Tau);
            float g = 1f + broad * 0.16f + ripple * 0.025f + p.Grain() * 0.06f;
            if (p.Hash(u, v, 2) > 0.993f) g *= 0.8f;
            return (0.76f * g, 0.66f * g, 0.48f * g);
        });
    }

    private static void Grass(Painter p)
    {
        p.Each((u, v) =>
        {
            float patch = p.Fbm(u, v, 3, 4);
            float blades = p.Fbm(u, v, 64, 22, 2) - 0.5f;
            float dry = MathF.Max(0f, patch - 0.58f) * 2.5f;
            float dirt = MathF.Max(0f, p.Fbm(u + 0.4f, v, 5, 3) - 0.64f) * 3f;
            float g = 0.9f + (patch - 0.5f) * 0.3f + blades * 0.35f + p.Grain() * 0.05f;
            float r = (0.26f + dry * 0.22f) * g, gg = (0.42f + dry * 0.08f) * g, b = (0.16f + dry * 0.04f) * g;
            r = r + (0.42f - r) * Math.Min(1f, dirt);
            gg = gg + (0.34f - gg) * Math.Min(1f, dirt);
            b = b + (0.22f - b) * Math.Min(1f, dirt);
            return (r, gg, b);
        });
    }

    private static void Water(Painter p)
    {
        p.Each((u, v) =>
        {
            float a = p.Fbm(u, v, 6, 3);
            float b = p.Fbm(u + 0.5f, v + 0.25f, 6, 3);
            float ripple = MathF.Abs(a - b);
            float crest = ripple < 0.03f ? 0.18f : 0f;
            float g = 0.9f + (a - 0.5f) * 0.2f + crest;
            return (0.16f * g + crest * 0.5f, 0.34f * g + crest * 0.5f, 0.4f * g + crest * 0.5f);
        });
    }

    private static void Fabric(Painter p)
    {
        p.Each((u, v) =>
        {
            int x = (int)(u * Size), y = (int)(v * Size);
            // Over-under weave: alternating warp and weft threads two texels wide.
            bool warpOver = ((x / 2) + (y / 2)) % 2 == 0;
            float thread = warpOver ? 0.5f + 0.5f * MathF.Cos((y % 2) * MathF.PI) : 0.5f + 0.5f * MathF.Cos((x % 2) * MathF.PI);
            float wash = p.Fbm(u, v, 4, 3) - 0.5f;
            float g = 0.8f + thread * 0.08f + wash * 0.12f + p.Grain() * 0.04f;
            return (g, g * 0.97f, g * 0.9f);
        });
    }

    private static void Asphalt(Painter p)
    {
        p.Each((u, v) =>
        {
            float broad = p.Fbm(u, v, 4, 3) - 0.5f;
            float g = 0.24f + broad * 0.08f + p.Grain() * 0.06f - p.Crack(u, v, 3) * 0.1f;
            float h = p.Hash(u, v, 5);
            if (h > 0.985f) g += 0.12f;
            else if (h < 0.02f) g -= 0.06f;
            return (g, g, g * 1.03f);
        });
        if (p.Seed % 2 == 0) p.Lines(1, 0.5f, 0.03f, horizontal: false, dark: false);
    }

    private static void Tiles(Painter p)
    {
        const int tiles = 6;
        p.Each((u, v) =>
        {
            float fu = u * tiles, fv = v * tiles;
            int tx = (int)fu, ty = (int)fv;
            float ex = fu - tx, ey = fv - ty;
            if (ex > 0.96f || ey > 0.96f) return (0.3f, 0.3f, 0.29f);
            float k = p.CellHash(tx, ty, 6);
            float g = 0.5f + k * 0.12f + (p.Fbm(u, v, 24, 2) - 0.5f) * 0.06f + p.Grain() * 0.02f;
            // A bevel: lit top-left edges, shaded bottom-right.
            if (ex < 0.04f || ey < 0.04f) g *= 1.1f;
            if (ex > 0.9f || ey > 0.9f) g *= 0.9f;
            return (g, g, g * 0.98f);
        });
    }

    /// <summary>Tileable noise and a pixel buffer for the painters above.</summary>
    private sealed class Painter
    {
        private readonly int _size;
        private readonly float[] _rgb;
        private readonly Random _grain;

        public Painter(int size, int seed)
        {
            _size = size;
            Seed = Math.Abs(seed);
            _rgb = new float[size * size * 3];
            _grain = new Random(Seed);
        }

        public int Seed { get; }

        public void Each(Func<float, float, (float R, float G, float B)> paint)
        {
            float inv = 1f / _size;
            for (int y = 0; y < _size; y++)
                for (int x = 0; x < _size; x++)
                {
                    var (r, g, b) = paint((x + 0.5f) * inv, (y + 0.5f) * inv);
                    int i = (y * _size + x) * 3;
                    _rgb[i] = r;
                    _rgb[i + 1] = g;
                    _rgb[i + 2] = b;
                }
        }

        /// <summary>Per-texel noise, -0.5..0.5.</summary>
        public float Grain() => _grain.NextSingle() - 0.5f;

        /// <summary>A hash of the texel at (u, v), 0..1.</summary>
        public float Hash(float u, float v, int salt) => Mix((int)(u * _size), (int)(v * _size), Seed * 131 + salt);

        /// <summary>A hash of a grid cell, 0..1 (bricks, planks, tiles).</summary>
        public float CellHash(int x, int y, int salt) => Mix(x, y, Seed * 977 + salt);

        private static float Mix(int x, int y, int salt)
        {
            unchecked
            {
                uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / 16777216f;
            }
        }

        /// <summary>Value noise of a lattice with <paramref name="period"/> cells across the texture (so it tiles), 0..1.</summary>
        public float Value(float u, float v, int period, int salt) => Value(u, v, period, period, salt);

        /// <summary>Value noise with its own number of cells across and down (stretched grain that still tiles), 0..1.</summary>
        public float Value(float u, float v, int periodX, int periodY, int salt)
        {
            float x = u * periodX, y = v * periodY;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            int WrapX(int a) => ((a % periodX) + periodX) % periodX;
            int WrapY(int a) => ((a % periodY) + periodY) % periodY;
            int s = Seed * 53 + salt;
            float a00 = Mix(WrapX(x0), WrapY(y0), s), a10 = Mix(WrapX(x0 + 1), WrapY(y0), s);
            float a01 = Mix(WrapX(x0), WrapY(y0 + 1), s), a11 = Mix(WrapX(x0 + 1), WrapY(y0 + 1), s);
            return a00 + (a10 - a00) * fx + (a01 - a00) * fy + (a00 - a10 - a01 + a11) * fx * fy;
        }

        /// <summary>Octaves of tileable value noise from a base period, 0..1.</summary>
        public float Fbm(float u, float v, int period, int octaves) => Fbm(u, v, period, period, octaves);

        /// <summary>Octaves of stretched tileable noise: <paramref name="periodX"/> cells across, <paramref name="periodY"/> down.</summary>
        public float Fbm(float u, float v, int periodX, int periodY, int octaves)
        {
            float sum = 0f, amp = 0.5f, total = 0f;
            for (int o = 0; o < octaves; o++)
            {
                sum += Value(Fract(u), Fract(v), periodX << o, periodY << o, o * 17) * amp;
                total += amp;
                amp *= 0.5f;
            }
            return sum / total;
        }

        /// <summary>Thin meandering cracks, 0 (none) to 1 (on a crack).</summary>
        public float Crack(float u, float v, int period)
        {
            float n = Fbm(u, v, period, 4);
            float d = MathF.Abs(n - 0.5f);
            return d < 0.008f && Fbm(u + 0.21f, v + 0.63f, 2, 2) > 0.55f ? 1f - d / 0.008f : 0f;
        }

        /// <summary>A darker oval knot on some planks.</summary>
        public float Knot(float u, float v, int plank)
        {
            if (CellHash(plank, 1, 8) < 0.55f) return 0f;
            float cx = CellHash(plank, 2, 8), cy = (plank + 0.5f) / 5f;
            float dx = MathF.Min(MathF.Abs(u - cx), 1f - MathF.Abs(u - cx)) / 0.05f, dy = (v - cy) / 0.035f;
            float r = dx * dx + dy * dy;
            return r < 1f ? 1f - r : 0f;
        }

        /// <summary>Faint seams across the texture (panel joints, welds): <paramref name="count"/> of them.</summary>
        public void Lines(int count, float start, float width, bool horizontal, bool dark = true)
        {
            for (int y = 0; y < _size; y++)
                for (int x = 0; x < _size; x++)
                {
                    float t = (horizontal ? y + 0.5f : x + 0.5f) / _size * count + start;
                    float d = MathF.Abs(t - MathF.Round(t)) / count;
                    if (d > width) continue;
                    float k = dark ? 0.8f : 1.25f;
                    int i = (y * _size + x) * 3;
                    _rgb[i] *= k;
                    _rgb[i + 1] *= k;
                    _rgb[i + 2] *= dark ? k : 1.1f;
                }
        }

        /// <summary>Bright thin scratches at random angles.</summary>
        public void Scratches(int count)
        {
            var rng = new Random(Seed + 99);
            for (int s = 0; s < count; s++)
            {
                float x = rng.NextSingle() * _size, y = rng.NextSingle() * _size;
                float a = rng.NextSingle() * MathF.PI, len = 6f + rng.NextSingle() * 30f;
                for (float t = 0; t < len; t += 0.5f)
                {
                    int px = (((int)(x + MathF.Cos(a) * t)) % _size + _size) % _size;
                    int py = (((int)(y + MathF.Sin(a) * t)) % _size + _size) % _size;
                    int i = (py * _size + px) * 3;
                    _rgb[i] = MathF.Min(1f, _rgb[i] * 1.18f);
                    _rgb[i + 1] = MathF.Min(1f, _rgb[i + 1] * 1.18f);
                    _rgb[i + 2] = MathF.Min(1f, _rgb[i + 2] * 1.18f);
                }
            }
        }

        private static float Fract(float a) => a - MathF.Floor(a);

        public Texture2D ToTexture(string name)
        {
            var bytes = new byte[_size * _size * 4];
            for (int i = 0, j = 0; i < _rgb.Length; i += 3, j += 4)
            {
                bytes[j] = ToByte(_rgb[i]);
                bytes[j + 1] = ToByte(_rgb[i + 1]);
                bytes[j + 2] = ToByte(_rgb[i + 2]);
                bytes[j + 3] = 255;
            }
            return Texture2D.FromRgba(_size, _size, bytes, name);
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
