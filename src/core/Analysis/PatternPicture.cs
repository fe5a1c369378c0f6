using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// A pattern's picture as the picture service hands it out: fully transparent at first, replaced by
/// the stored or downloaded picture once it has arrived. Read and changed on the main thread only;
/// a worker that needs the pixels takes <see cref="Current"/> once, which is never changed in place.
/// </summary>
public sealed class PatternPicture
{
    /// <summary>A transparent placeholder of the preferred size (at least 1 × 1 pixel).</summary>
    public PatternPicture(int preferWidth, int preferHeight)
    {
        Current = new Picture(Math.Clamp(preferWidth, 1, Picture.MaxSide), Math.Clamp(preferHeight, 1, Picture.MaxSide));
    }

    /// <summary>The picture as it stands now; a new object when the real one arrives.</summary>
    public Picture Current { get; private set; }

    /// <summary>True once the real picture has replaced the transparent placeholder.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// True when what arrived is only the picture's preview (a pattern of an album the player does
    /// not own): fine on a card, never the picture a pattern is analysed from.
    /// </summary>
    public bool IsPreviewOnly { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Current"/> has been replaced.</summary>
    public event Action<PatternPicture>? Changed;

    /// <summary>Takes the arrived picture (main thread); <paramref name="previewOnly"/> when it is only the preview.</summary>
    public void SetPicture(Picture picture, bool previewOnly = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Current = picture;
        IsLoaded = true;
        IsPreviewOnly = previewOnly;
        Changed?.Invoke(this);
    }
}
