using SkiaSharp;

namespace Vostrel.Engine.Pictures;

public sealed partial class Picture
{
    /// <summary>
    /// Reads a photo at the smallest size the codec can decode whose longer side is still at least
    /// <paramref name="longestSide"/> pixels (a JPEG decodes at 1/2, 1/4 or 1/8 of its size far faster
    /// than whole), turned upright by its orientation tag. Sources over <paramref name="maxSourcePixels"/>
    /// are refused before anything is decoded.
    /// </summary>
    /// <exception cref="PictureFormatException">The file is empty, not a picture, truncated or too large.</exception>
    public static Picture LoadScaled(string path, int longestSide, long maxSourcePixels)
    {
        var length = new FileInfo(path).Length;
        // Devices and pipes report no length and may never end: they are refused unread, like an empty file.
        if (length == 0)
        {
            throw new PictureFormatException("The picture file is empty.");
        }

        if (length > MaxPixels * 4 + (1 << 20))
        {
            throw new PictureFormatException($"The picture file is too large ({length} bytes).");
        }

        // At most the length seen, so a file that grows while it is read cannot take more memory.
        var bytes = new byte[length];
        int read;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
        {
            read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        }

        return DecodeScaled(bytes.AsSpan(0, read), longestSide, maxSourcePixels);
    }

    /// <inheritdoc cref="LoadScaled"/>
    public static Picture DecodeScaled(ReadOnlySpan<byte> encoded, int longestSide, long maxSourcePixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longestSide, 1);
        if (encoded.IsEmpty)
        {
            throw new PictureFormatException("The picture file is empty.");
        }

        using var data = SKData.CreateCopy(encoded);
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var createResult)
            ?? throw new PictureFormatException($"The data is not a picture in a known format ({createResult}).");
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0)
        {
            throw new PictureFormatException($"The picture has an invalid size of {info.Width} x {info.Height}.");
        }

        var pixels = (long)info.Width * info.Height;
        if (pixels > Math.Min(maxSourcePixels, MaxPixels) || info.Width > MaxSide || info.Height > MaxSide)
        {
            throw new PictureFormatException(
                $"The picture is too large ({info.Width} x {info.Height}, {pixels / 1e6:0.#} megapixels); at most {Math.Min(maxSourcePixels, MaxPixels) / 1e6:0.#} megapixels are accepted.");
        }

        var size = ScaledSize(codec, longestSide);
        var decoded = new Picture(size.Width, size.Height);
        SKCodecResult result;
        unsafe
        {
            fixed (Color32* target = decoded.Pixels)
            {
                result = codec.GetPixels(Info(size.Width, size.Height), (IntPtr)target);
            }
        }

        if (result != SKCodecResult.Success)
        {
            throw new PictureFormatException(result == SKCodecResult.IncompleteInput
                ? "The picture file is truncated."
                : $"The picture could not be decoded ({result}).");
        }

        return Upright(decoded, codec.EncodedOrigin);
    }

    private static SKSizeI ScaledSize(SKCodec codec, int longestSide)
    {
        var full = codec.Info.Size;
        var longer = Math.Max(full.Width, full.Height);
        if (longer <= longestSide)
        {
            return full;
        }

        // The codec rounds a wished-for scale to one it supports, which may fall below the wish.
        var scale = longestSide / (float)longer;
        for (var attempt = 0; attempt < 4 && scale < 1f; attempt++, scale *= 2f)
        {
            var scaled = codec.GetScaledDimensions(scale);
            if (Math.Max(scaled.Width, scaled.Height) >= longestSide)
            {
                return scaled;
            }
        }

        return full;
    }

    /// <summary>Applies an orientation tag so that row 0 is the top of the scene as photographed.</summary>
    private static Picture Upright(Picture stored, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or 0)
        {
            return stored;
        }

        int w = stored.Width, h = stored.Height;
        var swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var upright = swap ? new Picture(h, w) : new Picture(w, h);
        for (var y = 0; y < upright.Height; y++)
        {
            for (var x = 0; x < upright.Width; x++)
            {
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, h - 1 - x),
                    SKEncodedOrigin.RightBottom => (w - 1 - y, h - 1 - x),
                    SKEncodedOrigin.LeftBottom => (w - 1 - y, x),
                    _ => (x, y),
                };
                upright.Pixels[(y * upright.Width) + x] = stored.Pixels[(sy * w) + sx];
            }
        }

        return upright;
    }
}
