namespace Squadfire.Engine.Raylib;

/// <summary>
/// A texture's mipmaps made on the CPU, each level the 2x2 box average of the one above, as the driver's own
/// mipmap pass makes them. Under a software renderer the GPU pass costs about 100 ms the first time it runs and
/// 10 ms or more a texture after that; this costs well under a millisecond for a 256 px texture.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain down to 1x1, as OpenGL counts them: 1 + floor(log2(largest side)).</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of every level laid end to end, the top level first, as raylib uploads a picture with mipmaps.</summary>
    public static int ByteCount(int width, int height)
    {
        int bytes = 0;
        for (int i = 0, w = width, h = height, n = LevelCount(width, height); i < n; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * 4;
        return bytes;
    }

    /// <summary>
    /// The RGBA8 pixels of <paramref name="width"/> x <paramref name="height"/> (rows from the top) followed by every
    /// smaller level. A side that has reached 1 stays 1 while the other halves, so the average then takes two texels.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes for {width}x{height} RGBA (needs {width * height * 4})", nameof(rgba));
        var chain = new byte[ByteCount(width, height)];
        rgba.CopyTo(chain);
        int src = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            Halve(chain.AsSpan(src, w * h * 4), w, h, chain.AsSpan(dst, nw * nh * 4), nw, nh);
            src = dst;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // Pointers rather than spans: the app's debug build runs this unoptimised, where every span index is a call.
    private static unsafe void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        // Along a side that is already 1 texel the two rows (or columns) read are the same one. Each pair is averaged
        // rounding half up, then the two pairs: the bilinear sample at the centre of the 2x2 block, texel for texel
        // what Mesa's software renderer makes.
        int dx = w > 1 ? 4 : 0, dy = h > 1 ? w * 4 : 0;
        fixed (byte* f = from, t = to)
        {
            byte* o = t;
            for (int y = 0; y < nh; y++)
            {
                byte* a = f + (h > 1 ? y * 2 : 0) * w * 4;
                for (int x = 0; x < nw; x++)
                {
                    for (int c = 0; c < 4; c++)
                        o[c] = (byte)((((a[c] + a[dx + c] + 1) >> 1) + ((a[dy + c] + a[dx + dy + c] + 1) >> 1) + 1) >> 1);
                    o += 4;
                    a += dx * 2;
                }
            }
        }
    }
}
