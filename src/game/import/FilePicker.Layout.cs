/*
 * Builds the file picker's controls and hands them to the component that drives them. Build adds
 * the component to a new panel, creates the path text, shortcuts, rows, error text and cancel
 * button, then opens the first folder. The rows are a fixed set: scrolling moves _first, and
 * Refresh fills the same objects with the entries then in view.
 */
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Import;

public sealed partial class FilePicker
{
    /// <summary>
    /// Nine rows with gaps of 10 take 9 × 140 - 10 = 1250 units, so raising this or VisibleRows
    /// needs a list at least that tall.
    /// </summary>
    private const float RowHeight = 130;

    /// <summary>Builds the picker over the whole of <paramref name="parent"/>, titled as given, showing the pictures folder.</summary>
    public static FilePicker Build(SceneObject parent, string title, string homeFolder, string picturesFolder, Func<string, IEnumerable<FileSystemInfo>>? enumerate = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, "FilePicker", PickerColors.Panel);
        var picker = root.AddComponent<FilePicker>();
        picker.HomeFolder = homeFolder;
        picker.PicturesFolder = picturesFolder;
        picker.Enumerate = enumerate;

        var heading = Ui.Label(root, "Title", title, 60, TextAlignment.MiddleCenter, true);
        Ui.TopStrip(heading.SceneObject, 40, 90, 40, 40);
        picker._path = Ui.Label(root, "Path", "", 36, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        Ui.TopStrip(picker._path.SceneObject, 140, 60, 50, 50);

        var shortcuts = new (string Name, string Label, Action Action)[]
        {
            ("Up", "Up", picker.Up),
            ("Pictures", "Pictures", () => picker.OpenFolder(picker.PicturesFolder)),
            ("Home", "Home", () => picker.OpenFolder(picker.HomeFolder)),
        };
        for (var i = 0; i < shortcuts.Length; i++)
        {
            var (name, label, action) = shortcuts[i];
            var button = Ui.Button(root, name, label, LobbyColors.AccentSoft, LobbyColors.Accent, 44, action);
            Ui.Place(button.SceneObject, new Vector2(0, 1), new Vector2(300, 100), new Vector2(50 + (i * 330), -220), new Vector2(0, 1));
        }

        var list = Ui.Panel(root, "List");
        list.Rect.Stretch(40, 200, 40, 350);
        for (var i = 0; i < VisibleRows; i++)
        {
            // Each handler needs its own copy, since a captured i would be 9 for every row once
            // the loop ends. _first is read at the click: with _first at 5, the third row
            // activates entry 7, matching how Refresh fills _rows.
            var index = i;
            var row = Ui.Button(list, "Row" + i, "", PickerColors.Row, LobbyColors.Ink, 44, () => picker.Activate(picker._first + index));
            Ui.TopStrip(row.SceneObject, i * (RowHeight + 10), RowHeight);
            var thumbnail = Ui.Picture(row.SceneObject, "Thumbnail", null);
            thumbnail.PreserveAspect = true;
            Ui.Place(thumbnail.SceneObject, new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(15, 0), new Vector2(0, 0.5f));
            var label = Ui.Label(row.SceneObject, "Name", "", 44, TextAlignment.MiddleLeft);
            label.SceneObject.Rect.Stretch(150, 0, 20, 0);
            picker._rows.Add(new Row(row.SceneObject, row.SceneObject.GetComponent<Image>()!, thumbnail, label));
        }
        picker._error = Ui.Label(list, "Error", "", 44, TextAlignment.MiddleCenter, false, LobbyColors.Red);
        picker._error.Wrap = true;
        picker._error.SceneObject.Rect.Stretch(40, 0, 40, 0);

        var cancel = Ui.Button(root, "Cancel", "Cancel", LobbyColors.Muted, Colors.White, 50, picker.Cancel);
        Ui.Place(cancel.SceneObject, new Vector2(0.5f, 0), new Vector2(420, 130), new Vector2(0, 40), new Vector2(0.5f, 0));

        // Has to come last: Refresh skips texts that are still null and fills only the rows
        // already in _rows, so an earlier call would leave the first folder blank.
        picker.OpenFolder(Directory.Exists(picturesFolder) ? picturesFolder : homeFolder);
        return picker;
    }
}
