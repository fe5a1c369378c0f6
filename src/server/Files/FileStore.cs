using Vostrel.Engine.Files;

namespace Vostrel.Stitch.Server.Files;

/// <summary>The folder that holds the downloadable files, one file per short code.</summary>
public sealed class FileStore
{
    private readonly string _root;

    public FileStore(string root)
    {
        _root = Path.GetFullPath(root);
        Directory.CreateDirectory(_root);
    }

    public string Root => _root;

    /// <summary>The path of a short code's file; false for a code that is not valid or would leave the folder.</summary>
    public bool TryResolve(string? shortCode, out string path)
    {
        path = "";
        if (!ShortCode.IsValid(shortCode))
        {
            return false;
        }
        var full = Path.GetFullPath(Path.Combine(_root, shortCode!));
        // Belt and braces: a valid short code cannot leave the folder, but the check costs nothing.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return false;
        }
        path = full;
        return true;
    }

    /// <summary>Writes the file through a temporary file and a rename, so a reader never sees half of it.</summary>
    public async Task WriteAsync(string shortCode, ReadOnlyMemory<byte> bytes, CancellationToken ct)
    {
        if (!TryResolve(shortCode, out var path))
        {
            throw new ArgumentException("not a valid short code", nameof(shortCode));
        }
        await AtomicFile.WriteAllBytesAsync(path, bytes, ct);
    }

    public static string ContentTypeOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".jpg" or ".jpeg" => "image/jpeg",
        ".png" => "image/png",
        ".json" => "application/json",
        ".txt" => "text/plain",
        _ => "application/octet-stream",
    };
}
