using System.IO.Compression;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// A content package: a zip archive whose entries are named templates ("PromoWindow.json" or
/// "PromoWindow"). Read whole into memory once; entries are looked up by name.
/// </summary>
public sealed class ContentPackage
{
    /// <summary>The largest template taken from a package, bytes.</summary>
    public const int MaxTemplateBytes = 16 * 1024 * 1024;

    /// <summary>The most entries a package may have; one with more is not read at all.</summary>
    public const int MaxEntries = 256;

    /// <summary>The most bytes all the templates of one package may hold together.</summary>
    public const long MaxPackageBytes = 64 * 1024 * 1024;

    private readonly Dictionary<string, byte[]> _entries;

    private ContentPackage(Dictionary<string, byte[]> entries)
    {
        _entries = entries;
    }

    public IReadOnlyCollection<string> Names => _entries.Keys;

    /// <summary>
    /// Reads a package; null when the bytes are not a readable package, or hold more than
    /// <see cref="MaxEntries"/> entries or <see cref="MaxPackageBytes"/> bytes. An entry beyond
    /// <see cref="MaxTemplateBytes"/> is left out. Sizes are counted as the bytes come out, not
    /// as the archive claims them.
    /// </summary>
    public static ContentPackage? TryLoad(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (archive.Entries.Count > MaxEntries)
            {
                return null;
            }
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/') || entry.Length > MaxTemplateBytes)
                {
                    continue;
                }
                using var stream = entry.Open();
                if (ReadAtMost(stream, MaxTemplateBytes) is not { } data)
                {
                    continue;
                }
                total += data.Length;
                if (total > MaxPackageBytes)
                {
                    return null;
                }
                var name = entry.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? entry.FullName[..^5] : entry.FullName;
                entries[name] = data;
            }
            return new ContentPackage(entries);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            return null;
        }
    }

    // The bytes of a stream, or null when there are more than the limit.
    private static byte[]? ReadAtMost(Stream stream, int limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The named template, or null.</summary>
    public PackageTemplate? LoadAsset(string name) =>
        _entries.TryGetValue(name, out var data) ? new PackageTemplate(name, data) : null;
}
