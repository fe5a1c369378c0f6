using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// Pattern pictures by short code, cached as "Preview.jpg" in the pattern's folder for
/// <see cref="PictureCacheAge"/> and downloaded when the copy is missing, older or unreadable.
/// Decoding and the download run off the main thread; the picture is filled on it.
/// </summary>
public sealed class PictureCache(BackendClient client, StepScheduler scheduler, WorkFileStore files, TimeProvider time, IAppLog log) : IPatternPictureSource
{
    /// <summary>A cached pattern picture older than this is downloaded again.</summary>
    public static readonly TimeSpan PictureCacheAge = TimeSpan.FromHours(3000);

    /// <summary>Tries of a picture's address and download before the placeholder is left as it is.</summary>
    public const int PictureAttempts = 3;

    /// <summary>Seconds between tries, times the number of the try that failed.</summary>
    public const float PictureRetrySeconds = 2f;

    /// <summary>Where a pattern's picture is cached.</summary>
    public string PicturePath(string shortCode) =>
        files.GetFullPath(WorkFileNames.PatternFolder(shortCode), WorkFileNames.Preview, WorkFileNames.JpegExtension);

    /// <summary>
    /// A pattern picture by short code (the pattern id). Returns a transparent picture at once and
    /// fills it from the cache in the pattern's folder, or by download when the cached copy is
    /// missing or older than <see cref="PictureCacheAge"/>.
    /// </summary>
    public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight)
    {
        if (string.IsNullOrEmpty(imageShortCode))
        {
            log.Log("picture asked for without a short code", LogType.Warning);
            return null;
        }
        var picture = new PatternPicture(preferWidth, preferHeight);
        if (!ShortCodes.IsValid(imageShortCode))
        {
            log.Log($"picture name refused: {imageShortCode}", LogType.Warning);
            return picture;
        }
        scheduler.Start(Load(imageShortCode, picture), this);
        return picture;
    }

    private IEnumerator Load(string code, PatternPicture target)
    {
        var path = PicturePath(code);
        var cached = File.Exists(path) && time.GetUtcNow() - new DateTimeOffset(File.GetLastWriteTimeUtc(path), TimeSpan.Zero) <= PictureCacheAge;
        if (cached)
        {
            var read = Task.Run(() => ReadCached(path));
            yield return new WaitUntil(() => read.IsCompleted);
            if (read.IsCompletedSuccessfully && read.GetAwaiter().GetResult() is { } picture)
            {
                target.SetPicture(picture);
                yield break;
            }
        }

        // The address needs a session: a picture asked for before the login waits for it instead of
        // failing, and a failed try is repeated, so a catalogue cover never stays blank for good.
        yield return new WaitUntil(() => client.IsAuthenticated);
        for (var attempt = 1; ; attempt++)
        {
            var address = client.DownloadableAddressAsync(code);
            yield return new WaitUntil(() => address.IsCompleted);
            var response = address.GetAwaiter().GetResult();
            if (!response.HasErrors && response.Url is { Length: > 0 } url)
            {
                // A preview is shown but never kept as the picture: once the album is owned, the
                // picture itself is fetched.
                var work = DownloadAsync(url, response.Preview ? null : path);
                yield return new WaitUntil(() => work.IsCompleted);
                if (work.IsCompletedSuccessfully && work.GetAwaiter().GetResult() is { } picture)
                {
                    target.SetPicture(picture, response.Preview);
                    yield break;
                }
            }
            // An unknown or refused code will not appear by asking again; only failures of the
            // connection or the service are tried again.
            if (attempt >= PictureAttempts || response.Status is >= 400 and < 500)
            {
                log.Log($"picture {code} could not be loaded: {response.ErrorsJson}", LogType.Warning);
                yield break;
            }
            yield return new WaitForSeconds(PictureRetrySeconds * attempt);
        }
    }

    // A cached file that does not decode is deleted, so the next request downloads it again.
    private Picture? ReadCached(string path)
    {
        try
        {
            if (Picture.TryDecode(File.ReadAllBytes(path), out var picture) && picture is not null)
            {
                return picture;
            }
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(path);
        }
        return null;
    }

    private async Task<Picture?> DownloadAsync(string url, string? cachePath)
    {
        var download = await client.DownloadAsync(url).ConfigureAwait(false);
        if (download.HasErrors || download.Bytes is not { } bytes)
        {
            return null;
        }
        try
        {
            // The path was resolved inside the data folder on the main thread.
            if (cachePath is not null)
            {
                AtomicFile.WriteAllBytes(cachePath, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is still shown; only the cache copy is missing.
            log.Log($"picture not cached: {e.Message}", LogType.Warning);
        }
        return Picture.TryDecode(bytes, out var picture) ? picture : null;
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"picture not deleted: {e.Message}", LogType.Warning);
        }
    }
}
