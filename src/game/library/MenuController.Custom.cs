using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

public sealed partial class MenuController
{
    /// <summary>
    /// Makes a pattern from a photo: a new entry in the album "Custom" with the next photo id, its
    /// picture stored as "Preview.jpg", then analysed and opened. A failed analysis is tried once
    /// more from the stored picture a second later.
    /// </summary>
    /// <param name="size">Grid width and height in cells.</param>
    public PatternMeta CreateCustomPattern((int x, int y) size, int colorsAmount, Picture preview)
    {
        ArgumentNullException.ThrowIfNull(preview);
        var settings = _options.Settings;
        var id = settings.GetInt(CurrentCustomPatternIdKey, StartCustomPatternId);
        var meta = new PatternMeta(id, "", size.x, size.y, colorsAmount) { IsCustom = true };
        _patternDictionary[id] = meta;
        var folder = WorkFileNames.PatternFolder(id);
        _files.WriteFile(meta, folder, WorkFileNames.Meta);
        _files.WriteBytes(preview.EncodeJpeg(), folder, WorkFileNames.Preview, WorkFileNames.JpegExtension);
        settings.SetInt(CurrentCustomPatternIdKey, id + 1);
        // The next id must survive a crash, or two photos would share a folder.
        settings.Save();

        if (_customPatterns is null)
        {
            _customPatterns = new Album { Id = StartCustomPatternId, Price = 0, Name = CustomAlbumName, PatternsId = [] };
            _albumDictionary[_customPatterns.Id] = _customPatterns;
        }
        _customPatterns.PatternsId.Add(id);
        _files.WriteFile(_customPatterns, localPatternDataFolder, WorkFileNames.CustomPatterns);
        OnAlbumsSetted?.Invoke();

        if (AnalysisService is not { } analysis)
        {
            return meta;
        }
        _requestedPatternId = id;
        analysis.CreatePatternData(meta, data =>
        {
            if (data is not null)
            {
                Analysed(meta, data);
            }
            else if (id == _requestedPatternId)
            {
                Scheduler.Invoke(OpenLastCustom, 1.0, this);
            }
        }, preview, true);
        return meta;
    }

    /// <summary>Opens the newest photo pattern.</summary>
    public void OpenLastCustom()
    {
        if (_customPatterns?.PatternsId is { Count: > 0 } ids)
        {
            OpenGame(ids[^1]);
        }
    }
}
