namespace Vostrel.Stitch.Import;

/// <summary>
/// What the file picker shows of one folder: its subfolders, then its PNG, JPEG and WebP files, each
/// by name without regard to case; hidden entries are left out. A folder that cannot be read is told
/// in words and lists nothing.
/// </summary>
public sealed class PickerFolder
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp"];

    private PickerFolder(string path, IReadOnlyList<PickerEntry> entries, string? error)
    {
        Path = path;
        Entries = entries;
        Error = error;
    }

    public string Path { get; }

    public IReadOnlyList<PickerEntry> Entries { get; }

    /// <summary>Why the folder lists nothing, for the player; none when it was read.</summary>
    public string? Error { get; }

    /// <summary>The folder above, or none at the root.</summary>
    public string? Parent => Directory.GetParent(Path)?.FullName;

    public static bool IsPicture(string path) =>
        PictureExtensions.Contains(System.IO.Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads a folder. <paramref name="enumerate"/> replaces the file system's listing (tests).</summary>
    public static PickerFolder Read(string path, Func<string, IEnumerable<FileSystemInfo>>? enumerate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        enumerate ??= static folder => new DirectoryInfo(folder).EnumerateFileSystemInfos();
        var folders = new List<PickerEntry>();
        var files = new List<PickerEntry>();
        try
        {
            foreach (var info in enumerate(full))
            {
                if (info.Name.StartsWith('.'))
                {
                    continue;
                }
                if (info is DirectoryInfo)
                {
                    folders.Add(new PickerEntry(info.Name, info.FullName, true));
                }
                else if (IsPicture(info.Name))
                {
                    files.Add(new PickerEntry(info.Name, info.FullName, false));
                }
            }
        }
        catch (UnauthorizedAccessException)
        {
            return new PickerFolder(full, [], $"The folder \"{full}\" cannot be opened: permission denied.");
        }
        catch (DirectoryNotFoundException)
        {
            return new PickerFolder(full, [], $"The folder \"{full}\" is no longer there.");
        }
        catch (IOException e)
        {
            return new PickerFolder(full, [], $"The folder \"{full}\" cannot be read: {e.Message}");
        }
        folders.Sort(static (a, b) => StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name));
        files.Sort(static (a, b) => StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name));
        return new PickerFolder(full, [.. folders, .. files], null);
    }
}
