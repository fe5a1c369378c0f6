using SkiaSharp;

namespace Vostrel.ArtGen;

/// <summary>Small helpers to create canvases and save them as PNG files.</summary>
internal static class Png
{
    public static SKBitmap Create(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static string Save(SKBitmap bitmap, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
        return path;
    }

    /// <summary>Writes a picture whose pixels come from a function of (x, y) in 0..1 pixel centres, RGBA 0..1.</summary>
    public static string Shade(string path, int width, int height, Func<float, float, (float R, float G, float B, float A)> shade)
    {
        using var bitmap = Create(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = shade((x + 0.5f) / width, (y + 0.5f) / height);
                bitmap.SetPixel(x, y, new SKColor(Byte(r), Byte(g), Byte(b), Byte(a)));
            }
        }

        return Save(bitmap, path);
    }

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
