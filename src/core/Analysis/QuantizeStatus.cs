namespace Vostrel.Stitch.Core.Analysis;

/// <summary>How the colour reduction of one picture ended.</summary>
internal enum QuantizeStatus
{
    Ok,

    /// <summary>The picture or the requested size or colour count cannot be analysed.</summary>
    NoTexture,

    /// <summary>The library refused the settings (for example fewer than 2 or more than 256 colours).</summary>
    SettingsError,

    /// <summary>The library produced no image (or no attributes) from the buffer.</summary>
    NoImage,

    /// <summary>Quantizing produced no result.</summary>
    NoResult,

    /// <summary>Writing the remapped image failed.</summary>
    RemapError,

    /// <summary>libimagequant is not installed.</summary>
    LibraryMissing,
}
