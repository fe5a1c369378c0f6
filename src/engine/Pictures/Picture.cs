using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vostrel.Engine.Pictures;

/// <summary>
/// A picture held in memory as RGBA32 pixels, row-major, with row 0 the TOP row (as decoded from
/// a file). GPU textures that expect bottom-up rows call <see cref="FlipVertical"/> first.
/// </summary>
public sealed partial class Picture
{
    /// <summary>Largest side accepted anywhere (decode, create, resize), in pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest total pixel count accepted (8192 x 8192), which caps memory at 256 MB.</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Default JPEG quality, 0-100.</summary>
    public const int DefaultJpegQuality = 75;

    public Picture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    /// <summary>Wraps an existing pixel array (row 0 = top); the array is used, not copied.</summary>
    public Picture(int width, int height, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckSize(width, height);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels for {width} x {height}, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, index = y * Width + x, y = 0 at the top.</summary>
    public Color32[] Pixels { get; }

    /// <summary>The pixels as bytes r, g, b, a, ... (a view of <see cref="Pixels"/>, not a copy).</summary>
    public Span<byte> Bytes => MemoryMarshal.AsBytes(Pixels.AsSpan());

    /// <summary>Copies raw RGBA bytes (4 per pixel, row 0 = top) into a new picture.</summary>
    public static Picture FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var picture = new Picture(width, height);
        if (rgba.Length != picture.Pixels.Length * 4)
        {
            throw new ArgumentException($"Expected {picture.Pixels.Length * 4} bytes for {width} x {height}, got {rgba.Length}.", nameof(rgba));
        }

        rgba.CopyTo(picture.Bytes);
        return picture;
    }

    public Color32 GetPixel(int x, int y)
    {
        CheckPoint(x, y);
        return Pixels[(y * Width) + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckPoint(x, y);
        Pixels[(y * Width) + x] = color;
    }

    public void Fill(Color32 color) => Pixels.AsSpan().Fill(color);

    public Picture Clone() => new(Width, Height, (Color32[])Pixels.Clone());

    /// <summary>Swaps rows top for bottom, in place.</summary>
    public void FlipVertical()
    {
        var rows = Pixels.AsSpan();
        Span<Color32> scratch = Width <= 1024 ? stackalloc Color32[Width] : new Color32[Width];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            var a = rows.Slice(top * Width, Width);
            var b = rows.Slice(bottom * Width, Width);
            a.CopyTo(scratch);
            b.CopyTo(a);
            scratch.CopyTo(b);
        }
    }

    /// <summary>Decodes a PNG or JPEG (or another format the decoder knows).</summary>
    /// <exception cref="PictureFormatException">The bytes are not a whole, supported picture within the size cap.</exception>
    public static Picture Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty)
        {
            throw new PictureFormatException("The picture file is empty.");
        }

        using var data = SKData.CreateCopy(encoded);
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var createResult);
        if (codec is null)
        {
            throw new PictureFormatException($"The data is not a picture in a known format ({createResult}).");
        }

        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0)
        {
            throw new PictureFormatException($"The picture has an invalid size of {info.Width} x {info.Height}.");
        }

        if (info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
        {
            throw new PictureFormatException($"The picture is too large ({info.Width} x {info.Height}); at most {MaxPixels} pixels are accepted.");
        }

        var picture = new Picture(info.Width, info.Height);
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        unsafe
        {
            fixed (Color32* pixels = picture.Pixels)
            {
                result = codec.GetPixels(target, (IntPtr)pixels);
            }
        }

        if (result != SKCodecResult.Success)
        {
            throw new PictureFormatException(result == SKCodecResult.IncompleteInput
                ? "The picture file is truncated."
                : $"The picture could not be decoded ({result}).");
        }

        return picture;
    }

    /// <summary>Decodes like <see cref="Decode"/> but reports failure instead of throwing.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out Picture? picture)
    {
        try
        {
            picture = Decode(encoded);
            return true;
        }
        catch (PictureFormatException)
        {
            picture = null;
            return false;
        }
    }

    /// <summary>Reads and decodes a picture file.</summary>
    /// <exception cref="PictureFormatException">The file is not a whole, supported picture within the size cap.</exception>
    public static Picture Load(string path)
    {
        // A file larger than any sane encoding of the biggest allowed picture is refused before it is read.
        var length = new FileInfo(path).Length;
        if (length > MaxPixels * 4 + (1 << 20))
        {
            throw new PictureFormatException($"The picture file is too large ({length} bytes).");
        }

        return Decode(File.ReadAllBytes(path));
    }

    public byte[] EncodePng() => Encode(SKEncodedImageFormat.Png, 100);

    /// <param name="quality">0 (smallest) to 100 (best).</param>
    public byte[] EncodeJpeg(int quality = DefaultJpegQuality)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        return Encode(SKEncodedImageFormat.Jpeg, quality);
    }

    /// <summary>Returns a new picture of the given size; this one is unchanged.</summary>
    public Picture Resize(int width, int height, ResizeMode mode)
    {
        CheckSize(width, height);
        var result = new Picture(width, height);
        if (mode == ResizeMode.Nearest)
        {
            ResizeNearest(result);
            return result;
        }

        var sampling = mode == ResizeMode.Bicubic
            ? new SKSamplingOptions(SKCubicResampler.Mitchell)
            : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        unsafe
        {
            fixed (Color32* src = Pixels)
            fixed (Color32* dst = result.Pixels)
            {
                using var source = new SKPixmap(Info(Width, Height), (IntPtr)src, Width * 4);
                using var target = new SKPixmap(Info(width, height), (IntPtr)dst, width * 4);
                if (!source.ScalePixels(target, sampling))
                {
                    throw new InvalidOperationException($"Scaling {Width} x {Height} to {width} x {height} failed.");
                }
            }
        }

        return result;
    }

    private void ResizeNearest(Picture result)
    {
        // Source index of a target pixel's centre: floor((x + 0.5) * srcW / dstW), in integers.
        var columns = new int[result.Width];
        for (var x = 0; x < result.Width; x++)
        {
            columns[x] = (int)(((2L * x) + 1) * Width / (2L * result.Width));
        }

        for (var y = 0; y < result.Height; y++)
        {
            var sy = (int)(((2L * y) + 1) * Height / (2L * result.Height));
            var srcRow = sy * Width;
            var dstRow = y * result.Width;
            for (var x = 0; x < result.Width; x++)
            {
                result.Pixels[dstRow + x] = Pixels[srcRow + columns[x]];
            }
        }
    }

    private byte[] Encode(SKEncodedImageFormat format, int quality)
    {
        unsafe
        {
            fixed (Color32* pixels = Pixels)
            {
                using var pixmap = new SKPixmap(Info(Width, Height), (IntPtr)pixels, Width * 4);
                using var data = pixmap.Encode(format, quality)
                    ?? throw new InvalidOperationException($"Encoding a {Width} x {Height} picture as {format} failed.");
                return data.ToArray();
            }
        }
    }

    private static SKImageInfo Info(int width, int height) =>
        new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is larger than the {MaxPixels}-pixel limit.");
        }
    }

    private void CheckPoint(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} picture.");
        }
    }
}
