using System.Collections;
using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Analysis;

namespace Vostrel.Stitch.Backend;

public sealed partial class BackendServer
{
    /// <summary>A cached pattern picture older than this is downloaded again.</summary>
    public static readonly TimeSpan PictureCacheAge = TimeSpan.FromHours(3000);

    /// <summary>Days after which a local package copy is due for a refresh; the backend is asked on every fetch anyway.</summary>
    public const int packageUpdateRate = 5;

    /// <summary>Packages fetched or loaded in this run, by short code.</summary>
    public Dictionary<string, BundleData> assetsLoaded { get; } = new(StringComparer.Ordinal);

    /// <summary>Timestamp (of the client's time provider) at which the last package fetch started.</summary>
    public long timeLoadStart { get; private set; }

    /// <summary>
    /// A template from a content package. Null while the package is not in memory: the package is
    /// then fetched (from its local copy when the backend's file is not newer) and
    /// <paramref name="delayedResponse"/> is called if it arrives within a second.
    /// </summary>
    public static PackageTemplate? GetPackageTemplate(string shortCode, string AssetName, Action? delayedResponse)
    {
        if (instance is not { } server)
        {
            return null;
        }
        if (string.IsNullOrEmpty(shortCode))
        {
            server._log.Log("null name for bundle", LogType.Log);
            return null;
        }
        if (!ShortCodes.IsValid(shortCode))
        {
            server._log.Log($"bundle name refused: {shortCode}", LogType.Warning);
            return null;
        }
        if (server.assetsLoaded.TryGetValue(shortCode, out var record))
        {
            if (record.isLoading)
            {
                return null;
            }
            if (record.bundle is not null)
            {
                return TakeTemplate(record, AssetName);
            }
        }
        else
        {
            record = new BundleData();
            server.assetsLoaded[shortCode] = record;
        }
        server.FetchPackage(shortCode, record, AssetName, delayedResponse);
        return null;
    }

    /// <summary>
    /// A pattern picture by short code (the pattern id). Returns a transparent picture at once and
    /// fills it from the cache in the pattern's folder, or by download when the cached copy is
    /// missing or older than <see cref="PictureCacheAge"/>.
    /// </summary>
    public static PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight)
    {
        if (instance is not { } server)
        {
            return null;
        }
        if (string.IsNullOrEmpty(imageShortCode))
        {
            server._log.Log("picture asked for without a short code", LogType.Warning);
            return null;
        }
        var picture = new PatternPicture(preferWidth, preferHeight);
        if (!ShortCodes.IsValid(imageShortCode))
        {
            server._log.Log($"picture name refused: {imageShortCode}", LogType.Warning);
            return picture;
        }
        server._scheduler.Start(server.LoadPicture(imageShortCode, picture), server);
        return picture;
    }

    /// <summary>Where a pattern's picture is cached.</summary>
    public string PicturePath(string shortCode) => Path.Combine(_dataFolder, "PatternsData", shortCode, "Preview.jpg");

    /// <summary>Where a content package's local copy is kept.</summary>
    public string PackagePath(string shortCode) => Path.Combine(_dataFolder, "Data", "Promos", shortCode);

    private static PackageTemplate? TakeTemplate(BundleData record, string name)
    {
        if (record.templates.TryGetValue(name, out var template))
        {
            return template;
        }
        template = record.bundle?.LoadAsset(name);
        if (template is not null)
        {
            record.templates[name] = template;
        }
        return template;
    }

    private void FetchPackage(string shortCode, BundleData record, string assetName, Action? delayedResponse)
    {
        var path = PackagePath(shortCode);
        var localExists = File.Exists(path);
        var localWrite = localExists ? new DateTimeOffset(File.GetLastWriteTimeUtc(path), TimeSpan.Zero) : default;
        record.isLoading = true;
        timeLoadStart = _time.GetTimestamp();
        var remoteName = string.Format(CultureInfo.InvariantCulture, "{0}_Android", shortCode);
        _client.Deliver(_client.DownloadableAddressAsync(remoteName), response =>
        {
            record.isLoading = false;
            if (response.HasErrors)
            {
                if (localExists && LoadLocalPackage(record, path))
                {
                    TakeAndCall(record, assetName, delayedResponse);
                }
                _log.Log(response.ErrorsJson, LogType.Log);
                return;
            }
            if (response.LastModified is { } modified && localExists && modified <= localWrite)
            {
                if (LoadLocalPackage(record, path))
                {
                    TakeAndCall(record, assetName, delayedResponse);
                }
                return;
            }
            if (response.Url is not { Length: > 0 } url)
            {
                return;
            }
            record.isLoading = true;
            _client.Deliver(_client.DownloadAsync(url), download =>
            {
                record.isLoading = false;
                if (download.HasErrors || download.Bytes is not { } bytes)
                {
                    _log.Log($"package {shortCode} not downloaded: {download.ErrorsJson}", LogType.Log);
                    return;
                }
                var package = ContentPackage.TryLoad(bytes);
                if (package is null)
                {
                    _log.Log($"package {shortCode} is not readable", LogType.Warning);
                    return;
                }
                try
                {
                    _log.Log($"SAVING DOWNLOAD  {url} to {path}", LogType.Log);
                    AtomicFile.WriteAllBytes(path, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Log($"package {shortCode} not kept: {e.Message}", LogType.Warning);
                }
                record.bundle ??= package;
                if (_time.GetElapsedTime(timeLoadStart) < TimeSpan.FromSeconds(1))
                {
                    delayedResponse?.Invoke();
                }
            });
        });
    }

    private bool LoadLocalPackage(BundleData record, string path)
    {
        try
        {
            record.bundle ??= ContentPackage.TryLoad(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Log($"package copy not read: {e.Message}", LogType.Log);
        }
        return record.bundle is not null;
    }

    private static void TakeAndCall(BundleData record, string assetName, Action? delayedResponse)
    {
        TakeTemplate(record, assetName);
        delayedResponse?.Invoke();
    }

    PatternPicture? IPatternPictureSource.GetImage(string imageShortCode, int preferWidth, int preferHeight) =>
        GetImage(imageShortCode, preferWidth, preferHeight);

    /// <summary>Tries of a picture's address and download before the placeholder is left as it is.</summary>
    public const int PictureAttempts = 3;

    /// <summary>Seconds between tries, times the number of the try that failed.</summary>
    public const float PictureRetrySeconds = 2f;

    private IEnumerator LoadPicture(string code, PatternPicture target)
    {
        var path = PicturePath(code);
        var cached = File.Exists(path) && _time.GetUtcNow() - new DateTimeOffset(File.GetLastWriteTimeUtc(path), TimeSpan.Zero) <= PictureCacheAge;
        if (cached)
        {
            var read = Task.Run(() => ReadCachedPicture(path));
            yield return new WaitUntil(() => read.IsCompleted);
            if (read.IsCompletedSuccessfully && read.GetAwaiter().GetResult() is { } picture)
            {
                target.SetPicture(picture);
                yield break;
            }
        }

        // The address needs a session: a picture asked for before the login waits for it instead of
        // failing, and a failed try is repeated, so a catalogue cover never stays blank for good.
        yield return new WaitUntil(() => _client.IsAuthenticated);
        for (var attempt = 1; ; attempt++)
        {
            var address = _client.DownloadableAddressAsync(code);
            yield return new WaitUntil(() => address.IsCompleted);
            var response = address.GetAwaiter().GetResult();
            Task<Picture?>? work = null;
            if (!response.HasErrors && response.Url is { Length: > 0 } url)
            {
                work = DownloadPictureAsync(url, path);
                yield return new WaitUntil(() => work.IsCompleted);
                if (work.IsCompletedSuccessfully && work.GetAwaiter().GetResult() is { } picture)
                {
                    target.SetPicture(picture);
                    yield break;
                }
            }
            // An unknown or refused code will not appear by asking again; only failures of the
            // connection or the service are tried again.
            if (attempt >= PictureAttempts || response.Status is >= 400 and < 500)
            {
                _log.Log($"picture {code} could not be loaded: {response.ErrorsJson}", LogType.Warning);
                yield break;
            }
            yield return new WaitForSeconds(PictureRetrySeconds * attempt);
        }
    }

    // A cached file that does not decode is deleted, so the next request downloads it again.
    private Picture? ReadCachedPicture(string path)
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

    private async Task<Picture?> DownloadPictureAsync(string url, string path)
    {
        var download = await _client.DownloadAsync(url).ConfigureAwait(false);
        if (download.HasErrors || download.Bytes is not { } bytes)
        {
            return null;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is still shown; only the cache copy is missing.
            _log.Log($"picture not cached: {e.Message}", LogType.Warning);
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
            _log.Log($"picture not deleted: {e.Message}", LogType.Warning);
        }
    }
}
