/*
 * Adapts a picture service to the lobby's interface by forwarding each call unchanged; a null
 * service is refused at construction, so the forwards need no check.
 */
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>The lobby's view of the picture service (<see cref="PatternTexture"/>).</summary>
public sealed class PatternTexturePictures : ILobbyPictures
{
    private readonly PatternTexture _service;

    public PatternTexturePictures(PatternTexture service) => _service = service ?? throw new ArgumentNullException(nameof(service));

    public PatternPicture? GetPreview(PatternMeta meta, bool canBeHidden) => _service.GetPreview(meta, canBeHidden);

    public ThumbnailRegion? GetProgress(PatternMeta meta) => _service.GetProgress(meta);

    /// <summary>
    /// The lobby can't choose the last two arguments: they're fixed here to null and true.
    /// </summary>
    public void CreatePatternData(PatternMeta meta, Action<PatternData?> response) => _service.CreatePatternData(meta, response, null, true);
}
