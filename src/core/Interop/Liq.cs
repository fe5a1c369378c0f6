using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>
/// The C interface of the system's libimagequant (2.x), one to one. Objects come back as safe
/// handles that destroy them when disposed; functions returning <see cref="LiqError"/> must have
/// their result checked.
/// </summary>
public static unsafe partial class Liq
{
    /// <summary>The library name the imports use.</summary>
    public const string LibraryName = "imagequant";

    /// <summary>File names tried when <see cref="LibraryName"/> alone is not found.</summary>
    internal static readonly string[] VersionedNames = ["libimagequant.so.0"];

    static Liq()
    {
        NativeLibraries.Register();
    }

    /// <summary>True when the native library can be loaded on this machine.</summary>
    public static bool IsAvailable()
    {
        try
        {
            return liq_version() > 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Attributes

    [LibraryImport(LibraryName)]
    public static partial LiqAttrHandle liq_attr_create();

    [LibraryImport(LibraryName)]
    public static partial LiqAttrHandle liq_attr_copy(LiqAttrHandle orig);

    /// <summary>Called by <see cref="LiqAttrHandle"/>; dispose the handle instead.</summary>
    [LibraryImport(LibraryName)]
    internal static partial void liq_attr_destroy(IntPtr attr);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_max_colors(LiqAttrHandle attr, int colors);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_max_colors(LiqAttrHandle attr);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_speed(LiqAttrHandle attr, int speed);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_speed(LiqAttrHandle attr);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_min_opacity(LiqAttrHandle attr, int min);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_min_opacity(LiqAttrHandle attr);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_min_posterization(LiqAttrHandle attr, int bits);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_min_posterization(LiqAttrHandle attr);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_quality(LiqAttrHandle attr, int minimum, int maximum);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_min_quality(LiqAttrHandle attr);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_max_quality(LiqAttrHandle attr);

    [LibraryImport(LibraryName)]
    public static partial void liq_set_last_index_transparent(LiqAttrHandle attr, int isLast);

    // Images

    /// <summary>
    /// Wraps <paramref name="bitmap"/> (width × height × 4 bytes RGBA, rows top to bottom as the
    /// library sees them) without copying it; gamma 0 means the library default.
    /// </summary>
    [LibraryImport(LibraryName)]
    public static partial LiqImageHandle liq_image_create_rgba(LiqAttrHandle attr, void* bitmap, int width, int height, double gamma);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_image_set_memory_ownership(LiqImageHandle image, LiqOwnership ownershipFlags);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_image_add_fixed_color(LiqImageHandle img, LiqColor color);

    [LibraryImport(LibraryName)]
    public static partial int liq_image_get_width(LiqImageHandle img);

    [LibraryImport(LibraryName)]
    public static partial int liq_image_get_height(LiqImageHandle img);

    /// <summary>Called by <see cref="LiqImageHandle"/>; dispose the handle instead.</summary>
    [LibraryImport(LibraryName)]
    internal static partial void liq_image_destroy(IntPtr img);

    // Quantization

    /// <summary>Quantizes; an invalid handle means no result.</summary>
    [LibraryImport(LibraryName)]
    public static partial LiqResultHandle liq_quantize_image(LiqAttrHandle options, LiqImageHandle inputImage);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_image_quantize(LiqImageHandle inputImage, LiqAttrHandle options, out LiqResultHandle resultOutput);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_dithering_level(LiqResultHandle res, float ditherLevel);

    [LibraryImport(LibraryName)]
    public static partial LiqError liq_set_output_gamma(LiqResultHandle res, double gamma);

    [LibraryImport(LibraryName)]
    public static partial double liq_get_output_gamma(LiqResultHandle result);

    /// <summary>The result's palette; owned by the result and valid only until it is destroyed.</summary>
    [LibraryImport(LibraryName)]
    public static partial LiqPalette* liq_get_palette(LiqResultHandle result);

    /// <summary>Writes one palette index per pixel into <paramref name="buffer"/> of <paramref name="bufferSize"/> bytes.</summary>
    [LibraryImport(LibraryName)]
    public static partial LiqError liq_write_remapped_image(LiqResultHandle result, LiqImageHandle inputImage, void* buffer, nuint bufferSize);

    [LibraryImport(LibraryName)]
    public static partial double liq_get_quantization_error(LiqResultHandle result);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_quantization_quality(LiqResultHandle result);

    [LibraryImport(LibraryName)]
    public static partial double liq_get_remapping_error(LiqResultHandle result);

    [LibraryImport(LibraryName)]
    public static partial int liq_get_remapping_quality(LiqResultHandle result);

    /// <summary>Called by <see cref="LiqResultHandle"/>; dispose the handle instead.</summary>
    [LibraryImport(LibraryName)]
    internal static partial void liq_result_destroy(IntPtr result);

    [LibraryImport(LibraryName)]
    public static partial int liq_version();
}
