using System.Collections.Concurrent;
using SkiaSharp;

namespace Vostrel.Engine.Rendering;

/// <summary>
/// A TrueType font loaded by path. Sizes are pixel heights from the highest ascender to the lowest
/// descender (the platform's convention), so a line of size 40 is 40 units tall. Widths are measured
/// here on the CPU, so layout and wrapping work the same with and without a window.
/// </summary>
public sealed class Font
{
    private static readonly ConcurrentDictionary<string, Font> Cache = new(StringComparer.Ordinal);
    private readonly SKTypeface _typeface;
    private readonly SKFont _measure;
    private readonly Lock _lock = new();
    private readonly float _emPerHeight;
    private readonly float _ascentPerHeight;

    private Font(string path)
    {
        Path = path;
        _typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"'{path}' is not a font.");
        _measure = new SKFont(_typeface, 1000f);
        var metrics = _measure.Metrics;
        float height = metrics.Descent - metrics.Ascent;
        if (height <= 0)
        {
            height = 1000f;
        }

        _emPerHeight = 1000f / height;
        _ascentPerHeight = -metrics.Ascent / height;
    }

    /// <summary>A font used by texts that name none; the game sets it at start-up.</summary>
    public static Font? Default { get; set; }

    public string Path { get; }

    /// <summary>Loads a font file once per path.</summary>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    public static Font Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"Font '{path}' not found.", full);
        }

        return Cache.GetOrAdd(full, p => new Font(p));
    }

    /// <summary>Advance width of a single line at a pixel height, in the same units as the height.</summary>
    public float Measure(string text, float size)
    {
        if (text.Length == 0)
        {
            return 0;
        }

        lock (_lock)
        {
            return _measure.MeasureText(text) / 1000f * _emPerHeight * size;
        }
    }

    /// <summary>Whether the font file draws this Unicode code point itself (no fallback box).</summary>
    public bool HasGlyph(int codepoint)
    {
        lock (_lock)
        {
            return _typeface.ContainsGlyph(codepoint);
        }
    }

    /// <summary>Distance from the top of the line to the baseline, at a pixel height.</summary>
    public float Ascent(float size) => _ascentPerHeight * size;

    /// <summary>Width estimate used when a text has no font at all.</summary>
    public static float MeasureFallback(string text, float size) => text.Length * size * 0.5f;
}
