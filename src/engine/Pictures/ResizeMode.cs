namespace Vostrel.Engine.Pictures;

/// <summary>How <see cref="Picture.Resize"/> samples the source.</summary>
public enum ResizeMode
{
    /// <summary>Each target pixel copies the source pixel under its centre; no new colours appear.</summary>
    Nearest,

    /// <summary>Bilinear filtering, with mipmaps when shrinking so that downscales do not alias.</summary>
    Bilinear,

    /// <summary>Bicubic (Mitchell) filtering: the smoothest and slowest.</summary>
    Bicubic,
}
