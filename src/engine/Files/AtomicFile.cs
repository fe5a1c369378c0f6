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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = BeginWrite(path);
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                stream.Write(bytes);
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
        var temporary = BeginWrite(path);
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                write(stream);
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

    private static FileStream OpenTemporary(string temporary) =>
        new(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024);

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
