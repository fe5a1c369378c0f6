using System.Collections;
using System.Diagnostics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

public sealed partial class MenuController
{
    public const string CustomPatternAnalyticsName = "Custom pattern";

    /// <summary>Shown when a pattern pressed in the lobby cannot be made from its picture.</summary>
    public const string PatternNotReadyText = "This pattern could not be prepared. Check the connection and try again.";

    /// <summary>
    /// Opens a pattern for play: refuses albums that are neither free nor owned (raising
    /// <see cref="OnBuyAlbum"/>), has missing or damaged picture data analysed first, shows a
    /// completed pattern as completed, and otherwise starts the session's game and raises
    /// <see cref="OnGameStart"/>.
    /// </summary>
    public void OpenGame(int id)
    {
        _requestedPatternId = id;
        _session.Clear();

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

        var data = GetPatternData(id);
        if (data is not null && !FitsEntry(data, meta))
        {
            // A stored picture of another size cannot be played on; it is made again from the picture.
            AppLog($"data of pattern {id} is {data.Width} x {data.Height} with {data.Pixels.Length} cells, its entry {meta.Width} x {meta.Height}; analysing again", LogType.Warning);
            _patternDataDictionary.Remove(id);
            data = null;
        }
        if (data is null)
        {
            AppLog("no data - trying to generate", LogType.Log);
            AnalyseThenOpen(meta);
            return;
        }

        meta.LastModified = _options.Time.GetLocalNow().DateTime.Ticks;
        var history = GetHistoryData(id);
        if (meta.PatternState == PatternStates.Completed)
        {
            _session.Show(meta, data, history);
            OnGameCompletedEvent?.Invoke(_session);
            return;
        }

        var progress = meta.PatternState == PatternStates.Clear ? null : GetProgressData(id);
        if (progress is not null && !SameGrid(progress, data))
        {
            // A stored record of another grid cannot be played on; the stitches start over.
            AppLog($"progress of pattern {id} does not fit its grid; starting again", LogType.Warning);
            progress = null;
        }
        if (progress is null)
        {
            progress = new ProgressData(data.Width, data.Height);
            _progressDictionary[id] = progress;
        }

        if (meta.IsCustom)
        {
            _options.Analytics?.GameFieldOpen(CustomPatternAnalyticsName, id);
        }
        else if (_patternToAlbum.TryGetValue(id, out var catalogueAlbum))
        {
            _options.Analytics?.GameFieldOpen(catalogueAlbum.Name, id);
        }

        _session.Start(meta, data, progress, history);
        OnGameStart?.Invoke(_session);
    }

    /// <summary>Records a batch of accepted cell changes of the current pattern; saves every 20 changes.</summary>
    public void UpdateGame(IReadOnlyList<PixelData> pixels) => _session.Record(pixels);

    /// <summary>Saves the current pattern's entry, then its history and progress when it has them (written off the frame).</summary>
    public void Save() => _session.Save();

    /// <summary>The current pattern is complete: its progress file goes, its entry and history stay.</summary>
    public void Gamecompleted() => _session.Complete();

    /// <summary>Leaves the game for the lobby, saving the pattern.</summary>
    public void OpenLobby()
    {
        if (IsGame && CurrentMeta is { } meta)
        {
            string? albumName = meta.IsCustom ? CustomAlbumName
                : _patternToAlbum.TryGetValue(meta.PatternId, out var album) ? album.Name
                : null;
            if (albumName is not null)
            {
                _options.Analytics?.LogPatternLeft(albumName, meta, CurrentProgress?.percents ?? 0);
            }
        }
        _session.Leave();
        OnOpenLobby?.Invoke();
    }

    private void SessionCompleted(PatternSession session)
    {
        if (session.CurrentMeta is not { } meta)
        {
            return;
        }
        var id = meta.PatternId;
        _progressDictionary.Remove(id);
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
        OnGameCompletedEvent?.Invoke(session);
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
    // fail, so the analysis waits until the real picture has arrived (or the wait runs out). The
    // wait is in real time: frames can run far faster than a picture arrives (a headless run).
    private IEnumerator AnalyseWhenLoaded(PatternTexture analysis, PatternMeta meta)
    {
        var picture = analysis.GetPreview(meta, false);
        if (picture is { IsPreviewOnly: true })
        {
            // Shown while the album was not owned yet; the pattern needs the picture itself.
            analysis.ForgetPreviewsOnly();
            picture = analysis.GetPreview(meta, false);
        }
        var start = Stopwatch.GetTimestamp();
        while (picture is { IsLoaded: false } && Stopwatch.GetElapsedTime(start) < _options.PictureWait)
        {
            yield return null;
        }
        var id = meta.PatternId;
        analysis.CreatePatternData(meta, data => Analysed(meta, data), picture is { IsLoaded: true, IsPreviewOnly: false } ? picture.Current : null, true);
    }

    /// <summary>
    /// An analysis answer: opens the pattern when it is still the one the player asked for last.
    /// A late answer for another is kept for next time but opens nothing, so it never replaces a
    /// game the player has started since.
    /// </summary>
    private void Analysed(PatternMeta meta, PatternData? data)
    {
        var id = meta.PatternId;
        if (data is null)
        {
            // The player pressed the pattern and is waiting for it: say why nothing opens.
            if (id == _requestedPatternId && !IsGame)
            {
                _options.PopUps?.ShowInfo(PatternNotReadyText);
            }
            return;
        }
        if (!FitsEntry(data, meta))
        {
            AppLog($"analysis of pattern {id} gave {data.Width} x {data.Height}, its entry is {meta.Width} x {meta.Height}", LogType.Error);
            return;
        }
        _patternDataDictionary[id] = data;
        if (id != _requestedPatternId || IsGame)
        {
            AppLog($"analysis of pattern {id} arrived after another was opened; not opened", LogType.Log);
            return;
        }
        OpenGame(id);
    }

    private static bool FitsEntry(PatternData data, PatternMeta meta) =>
        data.Width == meta.Width && data.Height == meta.Height && data.Width > 0 && data.Pixels.Length == (long)data.Width * data.Height;

    private static bool SameGrid(ProgressData progress, PatternData data) =>
        progress.Width == data.Width && progress.Height == data.Height && progress.pixels.Length == data.Pixels.Length;
}
