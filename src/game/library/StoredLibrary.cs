using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The lobby's stored files (the catalogue, the photo album and every listed pattern's meta record)
/// read on a worker while the window opens, so the main thread does not read hundreds of small
/// files before the first lobby frame. Only plain reads happen here: a file that is not readable
/// JSON is left out and named, and the library controller reads it itself on the main thread,
/// where a damaged file is set aside and the player told, as with every other read.
/// </summary>
public sealed class StoredLibrary
{
    private StoredLibrary()
    {
    }

    public CategoryAlbumStructure? Structure { get; private set; }

    public Album? CustomPatterns { get; private set; }

    /// <summary>The meta records that were read, by pattern id.</summary>
    public Dictionary<int, PatternMeta> Metas { get; } = [];

    /// <summary>The catalogue or the photo album did not read cleanly: the controller reads both itself.</summary>
    public bool AlbumsLeftOver { get; private set; }

    /// <summary>Patterns whose meta file did not read cleanly: the controller reads them itself.</summary>
    public HashSet<int> MetasLeftOver { get; } = [];

    /// <summary>Starts the reads on a worker.</summary>
    public static Task<StoredLibrary> ReadAsync(WorkFileStore files)
    {
        ArgumentNullException.ThrowIfNull(files);
        return Task.Run(() => Read(files));
    }

    /// <summary>Reads the files on the calling thread.</summary>
    public static StoredLibrary Read(WorkFileStore files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var stored = new StoredLibrary();
        var clean = true;
        stored.CustomPatterns = TryRead<Album>(files, WorkFileNames.PatternsFolder, WorkFileNames.CustomPatterns, ref clean);
        stored.Structure = TryRead<CategoryAlbumStructure>(files, WorkFileNames.PatternsFolder, WorkFileNames.Structure, ref clean);
        stored.AlbumsLeftOver = !clean;
        var ids = (stored.Structure?.albums ?? []).SelectMany(a => a.PatternsId ?? []).Concat(stored.CustomPatterns?.PatternsId ?? []);
        foreach (var id in ids.Distinct())
        {
            var read = true;
            if (TryRead<PatternMeta>(files, WorkFileNames.PatternFolder(id), WorkFileNames.Meta, ref read) is { } meta)
            {
                stored.Metas[id] = meta;
            }
            else if (!read)
            {
                stored.MetasLeftOver.Add(id);
            }
        }
        return stored;
    }

    private static T? TryRead<T>(WorkFileStore files, string folder, string name, ref bool clean) where T : class, new()
    {
        try
        {
            var path = files.GetFullPath(folder, name, WorkFileNames.JsonExtension);
            if (!File.Exists(path))
            {
                return null;
            }
            var bytes = File.ReadAllBytes(path).AsSpan();
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }
            if (bytes.Trim(" \t\r\n"u8).IsEmpty)
            {
                return null;
            }
            if (JsonRecords.TryFromUtf8<T>(bytes, out var record, out _))
            {
                return record;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left to the main thread's read, which reports what it cannot read.
        }
        clean = false;
        return null;
    }
}
