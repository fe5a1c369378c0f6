using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>The analytics events the library controller sends; the analytics module is the real one.</summary>
public interface ILibraryAnalytics
{
    /// <summary>The catalogue and every missing pattern entry have arrived.</summary>
    void LogApplicationFullReady();

    void GameFieldOpen(string albumName, int patternId);

    /// <summary>The player left a pattern for the lobby; <paramref name="progress"/> is its percentage.</summary>
    void LogPatternLeft(string albumName, PatternMeta meta, int progress);

    void LogPatternCompleted(string albumName, PatternMeta meta);

    /// <summary><paramref name="amount"/> of the album's <paramref name="patternsInAlbum"/> patterns are completed.</summary>
    void LogAlbumProgress(string albumName, int amount, int patternsInAlbum);

    /// <summary>Every pattern of the album is completed; <paramref name="timeSpend"/> is their summed play time in seconds.</summary>
    void LogAlbumComplete(string albumName, float timeSpend);
}
