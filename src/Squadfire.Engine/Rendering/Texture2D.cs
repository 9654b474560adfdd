namespace Squadfire.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>An RGBA8 image in memory, rows from the top; the renderer uploads it again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D : IUiTexture
{
    private static int _nextId;
    private byte[] _pixels;

    /// <summary>A texture of the given size, filled with transparent black.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1x1, not {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Name used in log lines and dumps.</summary>
    public string Name { get; set; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Unique per texture for the renderer's upload cache.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped by every pixel change.</summary>
    public int Version { get; private set; }

    /// <summary>How the texture is sampled between pixels.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>True to tile (repeat) outside 0..1; false to clamp.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Width x height x 4 bytes, R, G, B, A, rows from the top. Call <see cref="MarkChanged"/> after editing.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A texture that takes a copy of RGBA8 pixels (rows from the top).</summary>
    public static Texture2D FromRgba(int width, int height, ReadOnlySpan<byte> rgba, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        if (rgba.Length != t._pixels.Length)
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes for {width}x{height} RGBA (needs {t._pixels.Length})", nameof(rgba));
        rgba.CopyTo(t._pixels);
        return t;
    }

    /// <summary>A texture decoded from JPEG or PNG bytes; null when they are not a readable picture (see <see cref="ImageDecoder"/>).</summary>
    public static Texture2D? FromEncoded(ReadOnlySpan<byte> encoded, string name = "Texture") =>
        FromEncoded(encoded, name, out _);

    /// <summary>A texture decoded from JPEG or PNG bytes, or null with the reason they are not a readable picture.</summary>
    public static Texture2D? FromEncoded(ReadOnlySpan<byte> encoded, string name, out string error)
    {
        if (!ImageDecoder.TryDecode(encoded, out var image, out error)) return null;
        var t = new Texture2D(image.Width, image.Height, name);
        t._pixels = image.Rgba;
        return t;
    }

    /// <summary>The colour of one texel; throws outside the texture.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one texel (marks the texture changed).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        _pixels[i] = c.R8; _pixels[i + 1] = c.G8; _pixels[i + 2] = c.B8; _pixels[i + 3] = c.A8;
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside texture '{Name}' of {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    /// <summary>A <paramref name="w"/> x <paramref name="h"/> picture whose pixel (x, y), rows from the top, is <paramref name="f"/>(x, y). Any thread; no engine is needed.</summary>
    public static Texture2D Paint(int w, int h, string name, Func<int, int, Color> f)
    {
        var t = new Texture2D(w, h, name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = f(x, y);
                int i = (y * w + x) * 4;
                t._pixels[i] = c.R8; t._pixels[i + 1] = c.G8; t._pixels[i + 2] = c.B8; t._pixels[i + 3] = c.A8;
            }
        return t;
    }

    /// <summary>A chequerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b) =>
        Paint(size, size, "Checker", (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);

    /// <summary>Value noise between two colours; the same seed gives the same texture.</summary>
    public static Texture2D Noise(int size, Color a, Color b, int seed = 1, int cells = 8)
    {
        var rng = new Random(seed);
        int n = Math.Max(1, cells);
        var grid = new float[n * n];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        var fine = new float[size * size];
        for (int i = 0; i < fine.Length; i++) fine[i] = (float)rng.NextDouble();
        float G(int x, int y) => grid[((y % n + n) % n) * n + ((x % n + n) % n)];
        return Paint(size, size, "Noise", (x, y) =>
        {
            // Smooth cells that tile, plus a little grain.
            float fx = (float)x * n / size, fy = (float)y * n / size;
            int ix = (int)fx, iy = (int)fy;
            float tx = Mathf.SmoothStep(0, 1, fx - ix), ty = Mathf.SmoothStep(0, 1, fy - iy);
            float v = Mathf.LerpUnclamped(Mathf.LerpUnclamped(G(ix, iy), G(ix + 1, iy), tx), Mathf.LerpUnclamped(G(ix, iy + 1), G(ix + 1, iy + 1), tx), ty);
            v = v * 0.8f + fine[y * size + x] * 0.2f;
            return Color.Lerp(a, b, v);
        });
    }

    /// <summary>A gradient from <paramref name="top"/> (row 0) to <paramref name="bottom"/>, or left to right when horizontal.</summary>
    public static Texture2D Gradient(int width, int height, Color top, Color bottom, bool horizontal = false) =>
        Paint(width, height, "Gradient", (x, y) =>
            Color.Lerp(top, bottom, horizontal ? (width > 1 ? (float)x / (width - 1) : 0) : (height > 1 ? (float)y / (height - 1) : 0)));

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture2D Solid(Color c) => Paint(1, 1, "Solid", (_, _) => c);

    /// <summary>Brick rows with mortar lines, for walls.</summary>
    public static Texture2D Bricks(int size, Color brick, Color mortar, int rows = 8, int seed = 3)
    {
        var rng = new Random(seed);
        int cols = Math.Max(1, rows / 2);
        var shade = new float[rows * (cols + 1)];
        for (int i = 0; i < shade.Length; i++) shade[i] = 0.85f + 0.3f * (float)rng.NextDouble();
        int rowH = Math.Max(2, size / rows), colW = Math.Max(2, size / cols);
        return Paint(size, size, "Bricks", (x, y) =>
        {
            int r = y / rowH;
            int ox = (r % 2) * colW / 2;
            int c = (x + ox) / colW;
            bool line = y % rowH < Math.Max(1, rowH / 10) || (x + ox) % colW < Math.Max(1, colW / 20);
            return line ? mortar : (brick * shade[(r % rows) * (cols + 1) + c % (cols + 1)]) with { A = 1f };
        });
    }
}
