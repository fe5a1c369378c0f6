using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// The content packages of the run, by short code: fetched once, kept in memory for the rest of
/// the run, and stored under the data folder so a package the backend has not changed since is
/// read from disk. Main thread only.
/// </summary>
public sealed class PackageCache(BackendClient client, WorkFileStore files, TimeProvider time, IAppLog log)
{
    /// <summary>Days after which a local package copy is due for a refresh; the backend is asked on every fetch anyway.</summary>
    public const int packageUpdateRate = 5;

    /// <summary>Packages fetched or loaded in this run, by short code.</summary>
    public Dictionary<string, BundleData> assetsLoaded { get; } = new(StringComparer.Ordinal);

    /// <summary>Timestamp (of the time provider) at which the last package fetch started.</summary>
    public long timeLoadStart { get; private set; }

    /// <summary>Where a content package's local copy is kept.</summary>
    public string PackagePath(string shortCode) => files.GetFullPath(WorkFileNames.PackagesFolder, shortCode, "");

    /// <summary>
    /// A template from a content package. Null while the package is not in memory: the package is
    /// then fetched (from its local copy when the backend's file is not newer) and
    /// <paramref name="delayedResponse"/> is called if it arrives within a second.
    /// </summary>
    public PackageTemplate? GetPackageTemplate(string shortCode, string AssetName, Action? delayedResponse)
    {
        if (string.IsNullOrEmpty(shortCode))
        {
            log.Log("null name for bundle", LogType.Log);
            return null;
        }
        if (!ShortCodes.IsValid(shortCode))
        {
            log.Log($"bundle name refused: {shortCode}", LogType.Warning);
            return null;
        }
        if (assetsLoaded.TryGetValue(shortCode, out var record))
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
            assetsLoaded[shortCode] = record;
        }
        Fetch(shortCode, record, AssetName, delayedResponse);
        return null;
    }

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

    private static void TakeAndCall(BundleData record, string assetName, Action? delayedResponse)
    {
        TakeTemplate(record, assetName);
        delayedResponse?.Invoke();
    }

    private void Fetch(string shortCode, BundleData record, string assetName, Action? delayedResponse)
    {
        var path = PackagePath(shortCode);
        var localExists = File.Exists(path);
        var localWrite = localExists ? new DateTimeOffset(File.GetLastWriteTimeUtc(path), TimeSpan.Zero) : default;
        record.isLoading = true;
        timeLoadStart = time.GetTimestamp();
        var remoteName = string.Format(CultureInfo.InvariantCulture, "{0}_Android", shortCode);
        client.Deliver(client.DownloadableAddressAsync(remoteName), response =>
        {
            record.isLoading = false;
            if (response.HasErrors)
            {
                if (localExists && LoadLocal(record, path))
                {
                    TakeAndCall(record, assetName, delayedResponse);
                }
                log.Log(response.ErrorsJson, LogType.Log);
                return;
            }
            if (response.LastModified is { } modified && localExists && modified <= localWrite)
            {
                if (LoadLocal(record, path))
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
            client.Deliver(client.DownloadAsync(url), download =>
            {
                record.isLoading = false;
                if (download.HasErrors || download.Bytes is not { } bytes)
                {
                    log.Log($"package {shortCode} not downloaded: {download.ErrorsJson}", LogType.Log);
                    return;
                }
                var package = ContentPackage.TryLoad(bytes);
                if (package is null)
                {
                    log.Log($"package {shortCode} is not readable", LogType.Warning);
                    return;
                }
                try
                {
                    log.Log($"SAVING DOWNLOAD  {url} to {path}", LogType.Log);
                    files.WriteBytes(bytes, WorkFileNames.PackagesFolder, shortCode, "");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Log($"package {shortCode} not kept: {e.Message}", LogType.Warning);
                }
                record.bundle ??= package;
                if (time.GetElapsedTime(timeLoadStart) < TimeSpan.FromSeconds(1))
                {
                    delayedResponse?.Invoke();
                }
            });
        });
    }

    private bool LoadLocal(BundleData record, string path)
    {
        try
        {
            record.bundle ??= ContentPackage.TryLoad(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"package copy not read: {e.Message}", LogType.Log);
        }
        return record.bundle is not null;
    }
}
