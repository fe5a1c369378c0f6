/*
 * Turns each analytics call into one short line in Events, in call order, so a test can compare
 * the whole sequence at once, including calls that should not have come.
 */
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Library;

public sealed class RecordingLibraryAnalytics : ILibraryAnalytics
{
    public List<string> Events { get; } = [];

    public void LogApplicationFullReady() => Events.Add("ready");

    public void GameFieldOpen(string albumName, int patternId) => Events.Add($"open {albumName} {patternId}");

    public void LogPatternLeft(string albumName, PatternMeta meta, int progress) => Events.Add($"left {albumName} {meta.PatternId} {progress}");

    public void LogPatternCompleted(string albumName, PatternMeta meta) => Events.Add($"completed {albumName} {meta.PatternId}");

    public void LogAlbumProgress(string albumName, int amount, int patternsInAlbum) => Events.Add($"album {albumName} {amount}/{patternsInAlbum}");

    /// <summary>
    /// Shows at most two decimals and drops trailing zeros, so 30 + 12.5 becomes 42.5.
    /// </summary>
    public void LogAlbumComplete(string albumName, float timeSpend) => Events.Add($"album complete {albumName} {timeSpend:0.##}");
}
