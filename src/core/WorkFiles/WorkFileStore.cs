using System.Text.Json;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Core.WorkFiles;

/// <summary>
/// Names, writes, reads and deletes the work files under one data folder. Records are stored as
/// their compact JSON, one record per file. Every write goes to a temporary file in the same folder
/// that is flushed and renamed over the old one, so a crash mid-save leaves the earlier record.
/// A file that does not parse is moved aside (".corrupt"), reported to the log and reads as none,
/// so the caller rebuilds it. Only the main thread uses it.
/// </summary>
public sealed class WorkFileStore
{
    private readonly string _root;

    public WorkFileStore(string dataFolder, IAppLog? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        Log = log ?? NullAppLog.Instance;
    }

    /// <summary>The absolute data folder every path is resolved against.</summary>
    public string DataFolder => _root;

    /// <summary>Receives the reports of files that were set aside; the root sets it once its log exists.</summary>
    public IAppLog Log { get; set; }

    /// <summary>
    /// A file that did not parse was moved aside and read as none: its folder and name (without
    /// extension), so whoever can tell the player what was lost does.
    /// </summary>
    public event Action<string, string>? FileSetAside;

    /// <summary>Data folder, folder and name joined, followed by <paramref name="extension"/> (".json", ".jpg").</summary>
    /// <exception cref="ArgumentException">The folder or name would leave the data folder.</exception>
    public string GetFullPath(string folder, string name, string extension)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(extension);
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0 ||
            extension.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            throw new ArgumentException($"\"{name}{extension}\" is not a plain file name.", nameof(name));
        }
        return Contain(Path.Combine(GetDirectoryPath(folder), name + extension));
    }

    /// <summary>Data folder and folder joined.</summary>
    /// <exception cref="ArgumentException">The folder would leave the data folder.</exception>
    public string GetDirectoryPath(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var parts = folder.Split('/', '\\', StringSplitOptions.RemoveEmptyEntries);
        if (Path.IsPathRooted(folder) || folder.Contains('\0') || parts.Any(p => p is "." or ".."))
        {
            throw new ArgumentException($"\"{folder}\" is not a folder inside the data folder.", nameof(folder));
        }
        return Contain(Path.Combine([_root, .. parts]));
    }

    private string Contain(string path)
    {
        var full = Path.GetFullPath(path);
        if (full != _root && !full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{path}\" is outside the data folder.", nameof(path));
        }
        return full;
    }

    /// <summary>Writes the record's JSON as folder/name.json, creating the folder; failures reach the caller.</summary>
    public void WriteFile<T>(T record, string folder, string name) =>
        AtomicFile.Write(GetFullPath(folder, name, WorkFileNames.JsonExtension), stream => JsonSerializer.Serialize(stream, record, JsonRecords.Options));

    /// <summary>Writes raw bytes (a picture, or JSON already serialized) as folder/name + extension, creating the folder.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes, string folder, string name, string extension) =>
        AtomicFile.WriteAllBytes(GetFullPath(folder, name, extension), bytes);

    /// <summary>
    /// The stored record, or none when the file is missing or empty. A file that does not parse is
    /// moved aside, reported to <see cref="Log"/> and reads as none.
    /// </summary>
    public T? LoadFile<T>(string folder, string name) where T : class, new() => LoadFile<T>(folder, name, Log);

    /// <summary>As <see cref="LoadFile{T}(string, string)"/>, reporting a file set aside to <paramref name="log"/>.</summary>
    public T? LoadFile<T>(string folder, string name, IAppLog log) where T : class, new()
    {
        var path = GetFullPath(folder, name, WorkFileNames.JsonExtension);
        // Saves interrupted by a crash leave their temporary files; the record itself is intact.
        AtomicFile.DeleteLeftovers(Path.GetDirectoryName(path)!);
        if (!File.Exists(path))
        {
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        if (IsBlank(text))
        {
            return null;
        }
        if (JsonRecords.TryFromUtf8<T>(text, out var record, out var error))
        {
            return record;
        }
        var aside = CorruptFileNames.NextFree(path);
        File.Move(path, aside);
        log.Log($"Work file {folder.TrimEnd('/')}/{name}{WorkFileNames.JsonExtension} could not be read ({error}); kept as {Path.GetFileName(aside)} and rebuilt.", LogType.Error);
        FileSetAside?.Invoke(folder, name);
        return null;
    }

    /// <summary>The stored bytes of folder/name + extension, or none when the file is missing or empty.</summary>
    public byte[]? LoadBytes(string folder, string name, string extension)
    {
        var path = GetFullPath(folder, name, extension);
        if (!File.Exists(path))
        {
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        return bytes.Length == 0 ? null : bytes;
    }

    public bool Exists(string folder, string name, string extension = WorkFileNames.JsonExtension) =>
        File.Exists(GetFullPath(folder, name, extension));

    /// <summary>Deletes folder/name + extension when it exists; otherwise does nothing.</summary>
    public void RemoveFile(string folder, string name, string extension = WorkFileNames.JsonExtension)
    {
        var path = GetFullPath(folder, name, extension);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> text)
    {
        foreach (var b in text)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }
        return true;
    }
}
