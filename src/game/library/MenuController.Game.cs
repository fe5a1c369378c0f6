using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

public sealed partial class MenuController
{
    public const string CustomPatternAnalyticsName = "Custom pattern";

    /// <summary>How long an analysis waits for a pattern's picture to arrive, in seconds.</summary>
    public const double PictureWaitSeconds = 20;

    /// <summary>
    /// Opens a pattern for play: refuses albums that are neither free nor owned (raising
    /// <see cref="OnBuyAlbum"/>), has missing picture data analysed first, shows a completed pattern
    /// as completed, and otherwise raises <see cref="OnGameStart"/> with the current records set.
    /// </summary>
    public void OpenGame(int id)
    {
        CurrentMeta = null;
        CurrentPatternData = null;
        CurrentProgress = null;
        CurrentHistory = null;

        var album = _albumDictionary.Values.FirstOrDefault(a => a.PatternsId?.Contains(id) == true);
        if (album is null)
        {
            return;
        }
        if (album.Price > 0 && ScriptData?.albumsOwned.Contains(album.Id) != true)
        {
            BuyAlbum(album.Id);
            return;
        }
        if (!_patternDictionary.TryGetValue(id, out var meta))
        {
            _options.DebugLog.Log("No Such pattern", LogType.Warning);
            return;
        }

        CurrentMeta = meta;
        CurrentPatternData = GetPatternData(id);
        if (CurrentPatternData is null)
        {
            AppLog("no data - trying to generate", LogType.Log);
            AnalyseThenOpen(meta);
            return;
        }

        meta.LastModified = _options.Time.GetLocalNow().DateTime.Ticks;
        CurrentHistory = GetHistoryData(id);
        if (meta.PatternState == PatternStates.Completed)
        {
            OnGameCompletedEvent?.Invoke();
            return;
        }

        CurrentProgress = meta.PatternState == PatternStates.Clear ? null : GetProgressData(id);
        if (CurrentProgress is not null && !SameGrid(CurrentProgress, CurrentPatternData))
        {
            // A stored record of another grid cannot be played on; the stitches start over.
            AppLog($"progress of pattern {id} does not fit its grid; starting again", LogType.Warning);
            CurrentProgress = null;
        }
        if (CurrentProgress is null)
        {
            CurrentProgress = new ProgressData(CurrentPatternData.Width, CurrentPatternData.Height);
            _progressDictionary[id] = CurrentProgress;
        }

        if (meta.IsCustom)
        {
            _options.Analytics?.GameFieldOpen(CustomPatternAnalyticsName, id);
        }
        else if (_patternToAlbum.TryGetValue(id, out var catalogueAlbum))
        {
            _options.Analytics?.GameFieldOpen(catalogueAlbum.Name, id);
        }

        OnGameStart?.Invoke();
        _isGame = true;
    }

    /// <summary>Records a batch of accepted cell changes of the current pattern; saves every 20 changes.</summary>
    public void UpdateGame(IReadOnlyList<PixelData> pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (CurrentMeta is not { } meta)
        {
            return;
        }
        CurrentHistory ??= GetHistoryData(meta.PatternId) ?? NewHistory(meta);
        var cells = CurrentProgress?.pixels;
        var order = CurrentHistory.cellsOrder;
        foreach (var change in pixels)
        {
            if (cells is not null && (uint)change.Id < (uint)cells.Length)
            {
                cells[change.Id] = change.ColorId;
                if ((uint)change.Id < (uint)order.Count)
                {
                    if (change.ColorId == -1)
                    {
                        order[change.Id] = -1;
                    }
                    else
                    {
                        order[change.Id] = CurrentHistory.counter++;
                    }
                }
            }
            _changesAmount++;
        }
        meta.Updated = true;
        meta.PatternState = PatternStates.InProgress;
        if (_changesAmount >= _saveFrequency)
        {
            Save();
            _changesAmount = 0;
        }
    }

    /// <summary>Writes the current pattern's entry, then its history and progress when it has them.</summary>
    public void Save()
    {
        if (CurrentMeta is not { } meta)
        {
            return;
        }
        var folder = WorkFileNames.PatternFolder(meta.PatternId);
        _files.WriteFile(meta, folder, WorkFileNames.Meta);
        if (CurrentHistory is { } history)
        {
            _files.WriteFile(history, folder, WorkFileNames.History);
        }
        if (CurrentProgress is { } progress)
        {
            _files.WriteFile(progress, folder, WorkFileNames.Progress);
        }
    }

    /// <summary>The current pattern is complete: its progress file goes, its entry and history stay.</summary>
    public void Gamecompleted()
    {
        if (CurrentMeta is not { } meta)
        {
            return;
        }
        var id = meta.PatternId;
        CurrentProgress = null;
        _progressDictionary.Remove(id);
        _files.RemoveFile(WorkFileNames.PatternFolder(id), WorkFileNames.Progress);
        meta.PatternState = PatternStates.Completed;

        if (_options.Analytics is { } analytics)
        {
            if (meta.IsCustom)
            {
                analytics.LogPatternCompleted(CustomAlbumName, meta);
            }
            else if (_patternToAlbum.TryGetValue(id, out var album))
            {
                analytics.LogPatternCompleted(album.Name, meta);
                var total = album.PatternsId?.Count ?? 0;
                var entries = GetPatterns(album.Id);
                var amount = entries.Count(m => m.PatternState == PatternStates.Completed);
                analytics.LogAlbumProgress(album.Name, amount, total);
                if (amount == total)
                {
                    analytics.LogAlbumComplete(album.Name, entries.Sum(m => m.timeSpendInPattern));
                }
            }
        }

        meta.Updated = true;
        Save();
        _changesAmount = 0;
        _isGame = false;
        OnGameCompletedEvent?.Invoke();
    }

    /// <summary>Leaves the game for the lobby, saving the pattern.</summary>
    public void OpenLobby()
    {
        if (_isGame && CurrentMeta is { } meta)
        {
            string? albumName = meta.IsCustom ? CustomAlbumName
                : _patternToAlbum.TryGetValue(meta.PatternId, out var album) ? album.Name
                : null;
            if (albumName is not null)
            {
                _options.Analytics?.LogPatternLeft(albumName, meta, CurrentProgress?.percents ?? 0);
            }
        }
        if (_isGame)
        {
            Save();
        }
        _isGame = false;
        OnOpenLobby?.Invoke();
    }

    private void AnalyseThenOpen(PatternMeta meta)
    {
        if (AnalysisService is not { } analysis)
        {
            AppLog("no pattern analysis", LogType.Error);
            return;
        }
        Scheduler.Start(AnalyseWhenLoaded(analysis, meta), this);
    }

    // The picture service answers with a transparent placeholder at once; analysing that would
    // fail, so the analysis waits until the real picture has arrived (or the wait runs out).
    private IEnumerator AnalyseWhenLoaded(PatternTexture analysis, PatternMeta meta)
    {
        var picture = analysis.GetPreview(meta, false);
        var scheduler = Scheduler;
        var start = scheduler.UnscaledTimeSeconds;
        while (picture is { IsLoaded: false } && scheduler.UnscaledTimeSeconds - start < PictureWaitSeconds)
        {
            yield return null;
        }
        var id = meta.PatternId;
        analysis.CreatePatternData(meta, data =>
        {
            if (data is null)
            {
                return;
            }
            _patternDataDictionary[id] = data;
            OpenGame(id);
        }, picture is { IsLoaded: true } ? picture.Current : null, true);
    }

    private static PatternHistory NewHistory(PatternMeta meta) => new(meta.Width, meta.Height);

    private static bool SameGrid(ProgressData progress, PatternData data) =>
        progress.Width == data.Width && progress.Height == data.Height && progress.pixels.Length == data.Pixels.Length;
}
