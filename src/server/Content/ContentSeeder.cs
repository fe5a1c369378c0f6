using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Files;
using Vostrel.Stitch.Server.Rules;
using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Server.Content;

/// <summary>
/// Copies a content folder (see README.md beside this file) into the store and the file store.
/// The folder is the source of truth for what it holds; what it lacks keeps what the store has,
/// and what neither has gets the defaults. A missing or empty folder is not an error, and a file
/// that does not read is skipped with a warning.
/// </summary>
public sealed class ContentSeeder(IBackendStore store, FileStore files, TimeProvider clock, ILogger logger)
{
    private static readonly string[] PictureExtensions = [".jpg", ".jpeg", ".png"];

    /// <summary>
    /// Seeds the folder unless the store already holds this very folder (same files, sizes and
    /// times as at the last seeding, recorded in the store itself, and every seeded file still in the
    /// file store); <paramref name="force"/> seeds regardless.
    /// </summary>
    public async Task SeedAsync(string? contentFolder, bool force, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var folder = string.IsNullOrWhiteSpace(contentFolder) ? null : Path.GetFullPath(contentFolder);
        if (folder is null || !Directory.Exists(folder))
        {
            logger.LogWarning("No content folder at {ContentFolder}; the catalogue stays as stored", folder ?? "(none)");
            folder = null;
        }

        var stamp = folder is null ? null : Stamp(folder);
        if (!force && stamp is not null && await store.GetDocumentAsync(DocumentNames.ContentStamp, ct) is { } held
            && held.Body == stamp && SeededFilesPresent(folder!))
        {
            logger.LogInformation("Content in {Folder} unchanged since it was last seeded", folder);
            return;
        }

        await SeedRecordAsync<CategoryAlbumStructure>(folder, Path.Combine("catalogue", "Structure.json"), DocumentNames.Structure, now, ct);
        await SeedRecordAsync<PatternsList>(folder, Path.Combine("catalogue", "Patterns.json"), DocumentNames.Patterns, now, ct);
        await SeedRecordAsync<ServerRules>(folder, Path.Combine("config", "rules.json"), DocumentNames.Rules, now, ct);
        await SeedRemoteConfigAsync(folder, now, ct);
        await SeedPropertySetsAsync(folder, now, ct);
        if (folder is not null)
        {
            await SeedFilesAsync(Path.Combine(folder, "pictures"), PictureExtensions, stripExtension: true, ct);
            await SeedFilesAsync(Path.Combine(folder, "packages"), null, stripExtension: false, ct);
        }

        // Written last: a seeding cut short leaves the old stamp, so the next start seeds again.
        if (stamp is not null)
        {
            await store.PutDocumentAsync(DocumentNames.ContentStamp, stamp, now, ct);
        }
    }

    /// <summary>A hash of every file's path, size and last write time under the folder.</summary>
    internal static string Stamp(string folder)
    {
        var lines = new StringBuilder("content-stamp 1\n");
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(path);
            lines.Append(Path.GetRelativePath(folder, path).Replace('\\', '/'))
                .Append('\t').Append(info.Length.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(lines.ToString())));
    }

    // The file store is the backend's own, but a folder wiped by hand must still be filled again.
    private bool SeededFilesPresent(string folder)
    {
        foreach (var (dir, extensions, strip) in new[] { ("pictures", PictureExtensions, true), ("packages", (string[]?)null, false) })
        {
            var source = Path.Combine(folder, dir);
            if (!Directory.Exists(source))
            {
                continue;
            }

            foreach (var path in Directory.EnumerateFiles(source))
            {
                var name = Path.GetFileName(path);
                if (extensions is not null && !extensions.Contains(Path.GetExtension(name).ToLowerInvariant()))
                {
                    continue;
                }

                var code = strip ? Path.GetFileNameWithoutExtension(name) : name;
                if (ShortCode.IsValid(code) && files.TryResolve(code, out var target) && !File.Exists(target))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private async Task SeedRecordAsync<T>(string? folder, string relative, string document, long now, CancellationToken ct) where T : new()
    {
        if (ReadFile(folder, relative) is { } text)
        {
            if (JsonRecords.TryFromJson<T>(text, out _, out var error) && JsonNode.Parse(text) is JsonObject)
            {
                await store.PutDocumentAsync(document, text, now, ct);
                return;
            }
            logger.LogWarning("Content file {File} does not read as {Record}: {Error}", relative, typeof(T).Name, error ?? "not an object");
        }
        if (await store.GetDocumentAsync(document, ct) is null)
        {
            await store.PutDocumentAsync(document, JsonRecords.ToJson(new T()), now, ct);
        }
    }

    private async Task SeedRemoteConfigAsync(string? folder, long now, CancellationToken ct)
    {
        var values = new JsonObject { ["test_key"] = "test value" };
        var relative = Path.Combine("config", "remote.json");
        var text = ReadFile(folder, relative);
        if (text is not null && ParseObject(text, relative) is { } given)
        {
            foreach (var (key, node) in given)
            {
                // Remote configuration values are strings; a record given as JSON is kept as its JSON text.
                values[key] = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node?.ToJsonString() ?? "";
            }
        }
        else if (await store.GetDocumentAsync(DocumentNames.RemoteConfig, ct) is not null)
        {
            return;
        }
        await store.PutDocumentAsync(DocumentNames.RemoteConfig, values.ToJsonString(), now, ct);
    }

    private async Task SeedPropertySetsAsync(string? folder, long now, CancellationToken ct)
    {
        var given = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var configFolder = folder is null ? null : Path.Combine(folder, "config");
        if (configFolder is not null && Directory.Exists(configFolder))
        {
            foreach (var path in Directory.EnumerateFiles(configFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                if (name is "remote" or "rules" || !ShortCode.IsValid(name))
                {
                    continue;
                }
                if (ParseObject(File.ReadAllText(path), Path.GetRelativePath(folder!, path)) is { } set)
                {
                    given[name] = set;
                }
            }
        }

        var general = given.GetValueOrDefault(GeneralSetKeys.GeneralSet);
        if (general is not null || await store.GetDocumentAsync(DocumentNames.Property(GeneralSetKeys.GeneralSet), ct) is null)
        {
            given[GeneralSetKeys.GeneralSet] = WithDefaults(general ?? []);
        }
        if (!given.ContainsKey(GeneralSetKeys.Promos) && await store.GetDocumentAsync(DocumentNames.Property(GeneralSetKeys.Promos), ct) is null)
        {
            given[GeneralSetKeys.Promos] = [];
        }
        foreach (var (name, set) in given)
        {
            await store.PutDocumentAsync(DocumentNames.Property(name), set.ToJsonString(), now, ct);
        }
    }

    /// <summary>
    /// Every configuration record of "generalset" in full: the record's defaults with the keys the
    /// content gives laid over them. Keys the content adds beyond the known records are kept.
    /// </summary>
    public static JsonObject WithDefaults(JsonObject given)
    {
        var set = new JsonObject
        {
            [GeneralSetKeys.General] = Defaults<GeneralConfig>(),
            [GeneralSetKeys.Ads] = Defaults<AdsConfig>(),
            [GeneralSetKeys.LocalNotification] = Defaults<LocalNotifConfig>(),
            [GeneralSetKeys.DynamicLink] = Defaults<InviteLinkSettings>(),
        };
        foreach (var (key, node) in given)
        {
            if (set[key] is JsonObject defaults && node is JsonObject overrides)
            {
                foreach (var (field, value) in overrides)
                {
                    defaults[field] = value?.DeepClone();
                }
            }
            else
            {
                set[key] = node?.DeepClone();
            }
        }
        return set;

        static JsonObject Defaults<T>() where T : new() => (JsonObject)JsonNode.Parse(JsonRecords.ToJson(new T()))!;
    }

    private async Task SeedFilesAsync(string folder, string[]? extensions, bool stripExtension, CancellationToken ct)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        var seeded = 0;
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (extensions is not null && !extensions.Contains(Path.GetExtension(name).ToLowerInvariant()))
            {
                continue;
            }
            var code = stripExtension ? Path.GetFileNameWithoutExtension(name) : name;
            if (!ShortCode.IsValid(code) || !files.TryResolve(code, out var target))
            {
                logger.LogWarning("Content file {File} has no valid short code; skipped", name);
                continue;
            }
            var bytes = await File.ReadAllBytesAsync(path, ct);
            var sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
            var known = await store.GetFileAsync(code, ct);
            if (known is not null && known.Sha256 == sha && File.Exists(target))
            {
                continue;
            }
            await files.WriteAsync(code, bytes, ct);
            // The time moves only when the bytes change, so clients keep copies that are still current.
            var modified = known is not null && known.Sha256 == sha ? known.LastModified : clock.GetUtcNow().ToUnixTimeMilliseconds();
            await store.PutFileAsync(new FileEntry(code, FileStore.ContentTypeOf(name), bytes.Length, sha, modified), ct);
            seeded++;
        }
        logger.LogInformation("Seeded {Count} files from {Folder}", seeded, folder);
    }

    private static string? ReadFile(string? folder, string relative)
    {
        if (folder is null)
        {
            return null;
        }
        var path = Path.Combine(folder, relative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private JsonObject? ParseObject(string text, string relative)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                return o;
            }
        }
        catch (JsonException e)
        {
            logger.LogWarning("Content file {File} is not valid JSON: {Error}", relative, e.Message);
            return null;
        }
        logger.LogWarning("Content file {File} is not a JSON object; skipped", relative);
        return null;
    }
}
