using Quorvix.Game.Records;
using Quorvix.Platform.Images;

namespace Quorvix.Workshop.Api;

/// <summary>What a stored file must be: a creation stream that decodes, or a JPEG of sane size.</summary>
public static class UploadCheck
{
    /// <summary>Larger pictures are refused before decoding, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxPictureSide = 4096;

    public static string? Stream(byte[] bytes)
    {
        try
        {
            RecordStream.Decode<ConstructionSave>(bytes);
            return null;
        }
        catch (RecordDecodeException e)
        {
            return $"not a creation stream: {e.Message}";
        }
    }

    public static string? Picture(byte[] bytes)
    {
        if (JpegSize(bytes) is not var (width, height)) return "not a JPEG picture";
        // The decoder fills in a cut-off picture; a whole one ends with its end-of-image marker.
        if (bytes is not [.., 0xFF, 0xD9]) return "JPEG picture is cut off";
        if (width is 0 or > MaxPictureSide || height is 0 or > MaxPictureSide) return $"picture is {width}×{height}; at most {MaxPictureSide} a side";
        try
        {
            ImageCodec.Decode(bytes);
            return null;
        }
        catch (ImageDecodeException e)
        {
            return $"damaged JPEG: {e.Message}";
        }
    }

    /// <summary>Width and height from the first start-of-frame segment, or null when the data is no JPEG.</summary>
    internal static (int Width, int Height)? JpegSize(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return null;
        int i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return null;
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length
            if (marker is 0xD9 or 0xDA) return null; // end or scan before any frame header
            int length = data[i + 2] << 8 | data[i + 3];
            if (length < 2 || i + 2 + length > data.Length) return null;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (length < 7) return null;
                int height = data[i + 5] << 8 | data[i + 6];
                int width = data[i + 7] << 8 | data[i + 8];
                return (width, height);
            }
            i += 2 + length;
        }
        return null;
    }
}
