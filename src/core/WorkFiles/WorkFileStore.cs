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
/// so the caller rebuilds it. Only the main thread calls it; a large record can be handed to
/// <see cref="WriteFileInBackground{T}"/>, whose one writer thread serializes and writes it while
/// reads of that file meanwhile answer with the record itself.
/// </summary>
public sealed class WorkFileStore
{
    private readonly string _root;

    // Records handed to the background writer and not yet on disk, by full path, with the write that
    // puts the newest there. The files are the process's, not one store's: every store on a folder
    // (a test's second run, a fallback store) must see the writes on their way. The writer works
    // through one chain of tasks, so writes land in the order they were asked for.
    private static readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private static readonly Lock _gate = new();
    private static Task _writes = Task.CompletedTask;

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
    public void WriteFile<T>(T record, string folder, string name)
    {
        var path = GetFullPath(folder, name, WorkFileNames.JsonExtension);
        // A background write of the same file still on its way would land after this one.
        WaitFor(path);
        Write(path, record);
    }

    /// <summary>
    /// Writes the record's JSON as folder/name.json on the store's writer thread, so a large record
    /// (a big pattern's analysed data) costs the frame nothing. The record must not change once it
    /// is handed over. Until it is on disk, reads of the file answer with the record; a later write
    /// or removal of the file waits for it, and <see cref="Flush"/> waits for every one (the run's
    /// end calls it). A record still waiting its turn when a newer one of the same file is handed
    /// over is not written at all: the newer one takes its place. A failed write is logged; the file
    /// then keeps its earlier content.
    /// </summary>
    public void WriteFileInBackground<T>(T record, string folder, string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var path = GetFullPath(folder, name, WorkFileNames.JsonExtension);
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ => WritePending(path, record, () => Write(path, record)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _pending[path] = new Pending(record, _writes);
        }
    }

    /// <summary>True while a record handed to <see cref="WriteFileInBackground{T}"/> for folder/name.json has not reached the disk.</summary>
    public bool IsWriting(string folder, string name)
    {
        var path = GetFullPath(folder, name, WorkFileNames.JsonExtension);
        lock (_gate)
        {
            return _pending.ContainsKey(path);
        }
    }

    /// <summary>True while a background write into this data folder has not reached the disk.</summary>
    public bool HasPendingWrites
    {
        get
        {
            var prefix = _root + Path.DirectorySeparatorChar;
            lock (_gate)
            {
                return _pending.Keys.Any(p => p.StartsWith(prefix, StringComparison.Ordinal));
            }
        }
    }

    /// <summary>Waits until every background write has reached the disk (or failed and been logged).</summary>
#pragma warning disable CA1822 // An instance member, as every other operation of the store is.
    public void Flush()
#pragma warning restore CA1822
    {
        Task writes;
        lock (_gate)
        {
            writes = _writes;
        }
        writes.GetAwaiter().GetResult();
    }

    private static void Write<T>(string path, T record) =>
        AtomicFile.Write(path, stream => JsonSerializer.Serialize(stream, record, JsonRecords.Options));

    private void WritePending(string path, object record, Action write)
    {
        lock (_gate)
        {
            // A newer record of the same file is further down the chain and is written in its place.
            if (!_pending.TryGetValue(path, out var newest) || !ReferenceEquals(newest.Record, record))
            {
                return;
            }
        }
        try
        {
            write();
        }
        catch (Exception e)
        {
            // Whatever went wrong stays with this file: the chain goes on and the run's end is not stopped.
            Log.Log($"Work file {Path.GetFileName(path)} not saved: {e.Message}", LogType.Error);
        }
        finally
        {
            lock (_gate)
            {
                // A newer record for the same file stays pending for its own write.
                if (_pending.TryGetValue(path, out var newest) && ReferenceEquals(newest.Record, record))
                {
                    _pending.Remove(path);
                }
            }
        }
    }

    // Waits for the background write of this file (and so for the ones before it), not for later ones.
    private static void WaitFor(string path)
    {
        Task? written;
        lock (_gate)
        {
            written = _pending.TryGetValue(path, out var pending) ? pending.Written : null;
        }
        written?.GetAwaiter().GetResult();
    }

    /// <summary>Writes raw bytes (a picture, or JSON already serialized) as folder/name + extension, creating the folder.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes, string folder, string name, string extension)
    {
        var path = GetFullPath(folder, name, extension);
        WaitFor(path);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The stored record, or none when the file is missing or empty. A file that does not parse is
    /// moved aside, reported to <see cref="Log"/> and reads as none.
    /// </summary>
    public T? LoadFile<T>(string folder, string name) where T : class, new() => LoadFile<T>(folder, name, Log);

    /// <summary>As <see cref="LoadFile{T}(string, string)"/>, reporting a file set aside to <paramref name="log"/>.</summary>
    public T? LoadFile<T>(string folder, string name, IAppLog log) where T : class, new()
    {
        var path = GetFullPath(folder, name, WorkFileNames.JsonExtension);
        lock (_gate)
        {
            if (_pending.TryGetValue(path, out var waiting))
            {
                return waiting.Record as T;
            }
            var directory = Path.GetDirectoryName(path)!;
            if (!_pending.Keys.Any(p => string.Equals(Path.GetDirectoryName(p), directory, StringComparison.Ordinal)))
            {
                // Saves interrupted by a crash leave their temporary files; the record itself is
                // intact. Not while the writer works: its own temporary file is among them.
                AtomicFile.DeleteLeftovers(directory);
            }
        }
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
        WaitFor(path);
        if (!File.Exists(path))
        {
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        return bytes.Length == 0 ? null : bytes;
    }

    public bool Exists(string folder, string name, string extension = WorkFileNames.JsonExtension)
    {
        var path = GetFullPath(folder, name, extension);
        lock (_gate)
        {
            if (_pending.ContainsKey(path))
            {
                return true;
            }
        }
        return File.Exists(path);
    }

    /// <summary>Deletes folder/name + extension when it exists; otherwise does nothing.</summary>
    public void RemoveFile(string folder, string name, string extension = WorkFileNames.JsonExtension)
    {
        var path = GetFullPath(folder, name, extension);
        WaitFor(path);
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

    private sealed record Pending(object Record, Task Written);
}
