using Vostrel.Engine.Input;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Import;

/// <summary>
/// The game's own file picker: the folders and PNG, JPEG and WebP files of one folder, starting in the
/// user's pictures folder, with shortcuts to it and to the home folder. A click or Enter opens a folder
/// or picks a picture; arrows, Page Up/Down and the wheel move through the list; Backspace goes up; the
/// back key cancels. Thumbnails are decoded on workers and shown as they arrive.
/// </summary>
public sealed partial class FilePicker : Component
{
    /// <summary>Rows on view at once.</summary>
    public const int VisibleRows = 9;

    /// <summary>Longer side of a thumbnail, in pixels.</summary>
    public const int ThumbnailSide = 96;

    private readonly Dictionary<string, Texture> _thumbnails = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Job<Picture?>> _loading = new(StringComparer.Ordinal);
    private readonly List<Row> _rows = [];
    private Text? _path;
    private Text? _error;
    private int _first;

    /// <summary>The home folder (a shortcut).</summary>
    public string HomeFolder { get; set; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The user's pictures folder, where the picker starts.</summary>
    public string PicturesFolder { get; set; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Replaces the file system's listing (tests).</summary>
    public Func<string, IEnumerable<FileSystemInfo>>? Enumerate { get; set; }

    public PickerFolder? Folder { get; private set; }

    /// <summary>Index of the highlighted entry, or -1 in an empty folder.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The path of a picked picture.</summary>
    public event Action<string>? Picked;

    public event Action? Cancelled;

    /// <summary>The rows' texts on view, in order (for tests and the log).</summary>
    public IEnumerable<string> ShownNames => _rows.Where(r => r.Root.ActiveSelf).Select(r => r.Label.Content);

    /// <summary>Shows a folder; one that cannot be read lists nothing and says why.</summary>
    public void OpenFolder(string path)
    {
        Folder = PickerFolder.Read(path, Enumerate);
        _first = 0;
        Selected = Folder.Entries.Count > 0 ? 0 : -1;
        Refresh();
    }

    public void Up()
    {
        if (Folder?.Parent is { } parent)
        {
            OpenFolder(parent);
        }
    }

    /// <summary>Opens the entry's folder or picks its picture.</summary>
    public void Activate(int index)
    {
        if (Folder is not { } folder || index < 0 || index >= folder.Entries.Count)
        {
            return;
        }
        var entry = folder.Entries[index];
        if (entry.IsFolder)
        {
            OpenFolder(entry.FullPath);
        }
        else
        {
            Picked?.Invoke(entry.FullPath);
        }
    }

    public void Cancel() => Cancelled?.Invoke();

    protected override void Update()
    {
        PollThumbnails();
        if (Folder is null)
        {
            return;
        }
        var input = Stage.Input;
        if (BackKey.Take(Stage))
        {
            Cancel();
            return;
        }
        var count = Folder.Entries.Count;
        var step = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1
            : input.GetKeyDown(Key.PageDown) ? VisibleRows : input.GetKeyDown(Key.PageUp) ? -VisibleRows : 0;
        if (step != 0 && count > 0)
        {
            Selected = Math.Clamp(Selected + step, 0, count - 1);
            _first = Math.Clamp(_first, Selected - VisibleRows + 1, Selected);
            Refresh();
        }
        else if (input.MouseScrollDelta.Y != 0 && count > VisibleRows)
        {
            _first = Math.Clamp(_first - Math.Sign(input.MouseScrollDelta.Y), 0, count - VisibleRows);
            Refresh();
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Activate(Selected);
        }
        else if (input.GetKeyDown(Key.Backspace))
        {
            Up();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var texture in _thumbnails.Values)
        {
            texture.Dispose();
        }
        _thumbnails.Clear();
        _loading.Clear();
    }

    private void Refresh()
    {
        var folder = Folder!;
        if (_path is not null)
        {
            _path.Content = folder.Path;
        }
        if (_error is not null)
        {
            _error.Content = folder.Error ?? (folder.Entries.Count == 0 ? "No folders or pictures here." : "");
            _error.SceneObject.SetActive(_error.Content.Length > 0);
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var index = _first + i;
            var shown = index < folder.Entries.Count;
            row.Root.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            var entry = folder.Entries[index];
            row.Label.Content = entry.IsFolder ? entry.Name + "/" : entry.Name;
            ThemedColor.Paint(row.Background, index == Selected ? PickerColors.Selected : PickerColors.Row);
            row.Thumbnail.Texture = entry.IsFolder ? null : Thumbnail(entry.FullPath);
            ThemedColor.Paint(row.Thumbnail, entry.IsFolder ? PickerColors.Folder : row.Thumbnail.Texture is null ? PickerColors.Pending : Colors.White);
        }
    }

    private Texture? Thumbnail(string path)
    {
        if (_thumbnails.TryGetValue(path, out var texture))
        {
            return texture;
        }
        if (!_loading.ContainsKey(path))
        {
            _loading[path] = Job.Schedule(() => LoadThumbnail(path));
        }
        return null;
    }

    private static Picture? LoadThumbnail(string path)
    {
        try
        {
            var picture = Picture.LoadScaled(path, ThumbnailSide, ImportPicture.MaxSourcePixels);
            var longer = Math.Max(picture.Width, picture.Height);
            return longer <= ThumbnailSide * 2
                ? picture
                : picture.Resize(Math.Max(1, picture.Width * ThumbnailSide / longer), Math.Max(1, picture.Height * ThumbnailSide / longer), ResizeMode.Bilinear);
        }
        catch (Exception e) when (e is PictureFormatException or IOException or UnauthorizedAccessException)
        {
            // A file that cannot be shown keeps its plain square; picking it says why.
            return null;
        }
    }

    private void PollThumbnails()
    {
        if (_loading.Count == 0)
        {
            return;
        }
        var arrived = false;
        foreach (var (path, job) in _loading.ToArray())
        {
            if (!job.IsDone)
            {
                continue;
            }
            _loading.Remove(path);
            if (job.Exception is null && job.Result is { } picture)
            {
                _thumbnails[path] = new Texture(picture) { Name = "thumbnail" };
                arrived = true;
            }
        }
        if (arrived && Folder is not null)
        {
            Refresh();
        }
    }

    private sealed record Row(SceneObject Root, Image Background, Image Thumbnail, Text Label);
}
