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

    private readonly Dictionary<string, byte[]> _entries;

    private ContentPackage(Dictionary<string, byte[]> entries)
    {
        _entries = entries;
    }

    public IReadOnlyCollection<string> Names => _entries.Keys;

    /// <summary>Reads a package; null when the bytes are not a readable package.</summary>
    public static ContentPackage? TryLoad(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/') || entry.Length > MaxTemplateBytes)
                {
                    continue;
                }
                using var stream = entry.Open();
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                if (buffer.Length > MaxTemplateBytes)
                {
                    continue;
                }
                var name = entry.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? entry.FullName[..^5] : entry.FullName;
                entries[name] = buffer.ToArray();
            }
            return new ContentPackage(entries);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The named template, or null.</summary>
    public PackageTemplate? LoadAsset(string name) =>
        _entries.TryGetValue(name, out var data) ? new PackageTemplate(name, data) : null;
}
