/*
 * Checks that encoded pictures decode to RGBA bytes and textures, and that unreadable input gives
 * null with a reason instead of an exception. Png, Chunk and Crc32 build the input byte by byte,
 * so a fault in the decoder cannot hide behind a matching fault in an encoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Squadfire.Engine.Tests.Imaging;

public sealed class ImageDecoderTests
{
    /// <summary>A plain RGBA PNG written by hand, so the test does not lean on the decoder's own library.</summary>
    internal static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, int? claimedWidth = null)
    {
        // Rows are stored from the top, a filter byte followed by four bytes per pixel, so a 3 by
        // 2 picture takes 2 * (1 + 12) = 26 bytes before compression.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var idat = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so it must close before
        // idat is read below.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        // Only the header takes the claimed width; the pixel rows keep the real one, which lets a
        // test make a header that disagrees with its data.
        BinaryPrimitives.WriteInt32BigEndian(ihdr, claimedWidth ?? width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The length written above counts the data alone, while the checksum covers the type and
        // the data, so even the empty IEND chunk has one.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public void A_png_decodes_to_rgba_rows_from_the_top_and_becomes_a_texture()
    {
        var bytes = Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(x == 2 ? 128 : 255)));

        var image = ImageDecoder.Decode(bytes)!;
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(3 * 2 * 4, image.Rgba.Length);
        // That is byte 20 of 24, the final pixel: red 2 * 100, green 1 * 200, blue 7, and alpha
        // 128 because x is 2.
        int last = (1 * 3 + 2) * 4; // x 2, y 1
        Assert.Equal([200, 200, 7, 128], image.Rgba[last..(last + 4)]);

        var texture = Texture2D.FromEncoded(bytes, "splash")!;
        Assert.Equal("splash", texture.Name);
        Assert.Equal(Color.FromBytes(100, 0, 7, 255), texture.GetPixel(1, 0));
    }

    /// <summary>
    /// The signature and header chunk take 8 + 25 = 33 bytes, so a cut at 40 ends inside the next
    /// chunk's type, before any pixel data.
    /// </summary>
    public static TheoryData<string, byte[]> NotPictures => new()
    {
        { "empty", [] },
        { "text", Encoding.UTF8.GetBytes("<html>404 not found</html>") },
        { "cut short", Png(4, 4, (_, _) => (1, 2, 3, 4))[..40] },
        { "huge claimed size", Png(2, 2, (_, _) => (1, 2, 3, 4), claimedWidth: 1_000_000) },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_no_readable_picture_give_null_and_a_reason(string what, byte[] bytes)
    {
        Assert.Null(ImageDecoder.Decode(bytes));
        Assert.False(ImageDecoder.TryDecode(bytes, out _, out var error), what);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Null(Texture2D.FromEncoded(bytes, what, out var again));
        Assert.Equal(error, again);
    }
}
