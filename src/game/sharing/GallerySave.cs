namespace Vostrel.Stitch.Sharing;

/// <summary>Where a file was saved in the gallery, or why it could not be.</summary>
public readonly record struct GallerySave(string? Path, string? Error)
{
    public bool Ok => Path is not null;
}
