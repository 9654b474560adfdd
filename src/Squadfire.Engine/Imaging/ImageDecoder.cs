using StbImageSharp;

namespace Squadfire.Engine;

/// <summary>A decoded picture: RGBA8 pixels, rows from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Turns encoded pictures (JPEG, PNG, BMP, TGA, GIF's first frame) into RGBA pixels. The only place the engine's
/// users meet a picture decoder, so the decoder can change without the game noticing.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Pictures larger than this on either side are refused before any pixel is decoded.</summary>
    public const int MaxSide = 8192;

    /// <summary>The decoded picture, or null when the bytes are not a picture this decoder reads.</summary>
    public static DecodedImage? Decode(ReadOnlySpan<byte> encoded) => TryDecode(encoded, out var image, out _) ? image : null;

    /// <summary>Decodes <paramref name="encoded"/>; false with a reason when the bytes are empty, damaged, unknown or too large.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out DecodedImage image, out string error)
    {
        image = null!;
        if (encoded.IsEmpty)
        {
            error = "there are no bytes";
            return false;
        }
        // A picture from outside may claim any size in its header; read the header first so a small file cannot
        // ask for gigabytes.
        byte[] bytes = encoded.ToArray();
        try
        {
            ImageInfo? info;
            using (var header = new MemoryStream(bytes, writable: false))
                info = ImageInfo.FromStream(header);
            if (info is not { } i)
            {
                error = "the bytes are not a picture in a known format";
                return false;
            }
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            {
                error = $"the picture is {i.Width}x{i.Height}; at most {MaxSide}x{MaxSide} is read";
                return false;
            }
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data == null || result.Data.Length != result.Width * result.Height * 4)
            {
                error = "the picture could not be decoded";
                return false;
            }
            image = new DecodedImage(result.Width, result.Height, result.Data);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = $"the picture is damaged: {e.Message}";
            return false;
        }
    }
}
