using System.Text;

namespace Vostrel.Engine.Files;

/// <summary>
/// Writes files so that a crash or an error mid-write never leaves a truncated file: the bytes go to
/// a temporary file in the same folder, are flushed to disk, and the temporary file is then renamed
/// over the target in one step. Readers see either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files end with this; anything ending so is a leftover of an interrupted write.</summary>
    public const string TemporarySuffix = ".partial";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, ownerOnly: false);

    /// <summary>
    /// Like <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, for secrets: on Unix the file is
    /// created readable and writable by its owner only, before any byte is in it.
    /// </summary>
    public static void WritePrivate(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, ownerOnly: true);

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>
    /// Streams the content through <paramref name="write"/>; if it throws, the target is left as it
    /// was and the exception propagates.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Commit(path, ownerOnly: false, write, static (stream, w) => w(stream));
    }

    /// <summary>The asynchronous form of <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, for servers.</summary>
    public static async Task WriteAllBytesAsync(string path, ReadOnlyMemory<byte> bytes, CancellationToken ct)
    {
        var temporary = BeginWrite(path);
        try
        {
            await using (var stream = OpenTemporary(temporary, ownerOnly: false))
            {
                await stream.WriteAsync(bytes, ct);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly) =>
        Commit(path, ownerOnly, bytes, static (stream, b) => stream.Write(b));

    private delegate void WriteContent<TState>(Stream stream, TState state)
        where TState : allows ref struct;

    private static void Commit<TState>(string path, bool ownerOnly, TState state, WriteContent<TState> write)
        where TState : allows ref struct
    {
        var temporary = BeginWrite(path);
        try
        {
            using (var stream = OpenTemporary(temporary, ownerOnly))
            {
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Commits a file that another program wrote under a temporary name beside the target (an
    /// encoder's output): flushes it to disk, then renames it over the target in one step.
    /// </summary>
    public static void Publish(string temporary, string path)
    {
        using (var written = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            written.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Deletes temporary files that interrupted writes left in a folder; returns how many.</summary>
    public static int DeleteLeftovers(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return 0;
        }

        var deleted = 0;
        foreach (var file in Directory.EnumerateFiles(directory, "*" + TemporarySuffix))
        {
            if (TryDelete(file))
            {
                deleted++;
            }
        }

        return deleted;
    }

    private static string BeginWrite(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)
            ?? throw new ArgumentException($"'{path}' has no folder to write into.", nameof(path));
        Directory.CreateDirectory(directory);

        // Same folder, so the rename stays on one file system and is atomic.
        var name = $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TemporarySuffix}";
        return Path.Combine(directory, name);
    }

    private static FileStream OpenTemporary(string temporary, bool ownerOnly)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 64 * 1024,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return new FileStream(temporary, options);
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
