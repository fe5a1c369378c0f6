using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>The pictures of the pattern cards: previews, progress thumbnails and a fresh analysis.</summary>
public interface ILobbyPictures
{
    PatternPicture? GetPreview(PatternMeta meta, bool canBeHidden);

    ThumbnailRegion? GetProgress(PatternMeta meta);

    void CreatePatternData(PatternMeta meta, Action<PatternData?> response);
}
