/*
 * Builds the tutorial from code and registers the builders by name, so RegisterTemplates has to
 * run before the window or a page is requested. The window template creates the frame, an empty
 * scrolling strip and the dots, and hands the strip and dots to TutorialPageWindow. When that
 * component starts, it asks the templates for "Page1" onwards to fill the strip. The count in
 * TutorialPageWindow.mPageCount has to match the length of Pages.
 */
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Assets.Tutorial;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>The tutorial window's templates: "Tutorial" and its pages "Page1" to "Page6".</summary>
public static class TutorialLayout
{
    public const string WindowTemplate = "Tutorial";

    /// <summary>Title and text of each page, in order.</summary>
    public static readonly (string Title, string Text)[] Pages =
    [
        ("Pick a colour", "Every colour of the palette has a number. Click a colour at the bottom of the screen and the cells with its number light up."),
        ("Stitch", "Click a lit cell to stitch it, or hold the left mouse button and drag across the cells to stitch a whole row."),
        ("Zoom and move", "Turn the mouse wheel or press + and - to zoom. Drag with the right mouse button, or use the arrow keys, to move the board."),
        ("Mistakes", "A stitch in the wrong colour stays on the board, and stitching over it changes nothing: take it away with the eraser, or every mistake at once with the cleaner."),
        ("Boosters", "The shield guards the current colour against mistakes, the cleaner takes every mistake away, and the bomb stitches a whole patch at once."),
        ("All done", "When every cell carries its colour the picture is complete: watch it being stitched once more and collect your coins."),
    ];

    /// <summary>
    /// Page art by zero-based page index, kept between builds so that reopening the tutorial reuses
    /// the textures.
    /// </summary>
    private static readonly Dictionary<int, Texture> Art = [];

    public static void RegisterTemplates()
    {
        Templates.Register(WindowTemplate, BuildWindow);
        for (var i = 0; i < Pages.Length; i++)
        {
            // A copy per pass: the lambda runs later, and capturing i itself would give the
            // builder 6 by then, past the end of Pages. Names count from one, so "Page1" builds
            // index 0.
            var index = i;
            Templates.Register("Page" + (i + 1), () => BuildPage(index));
        }
    }

    private static SceneObject BuildWindow()
    {
        var dialog = Dialog.Build("Tutorial", "How to play", new Vector2(1000, 1400));
        var root = dialog.Root;
        var panel = dialog.Panel;
        var window = root.AddComponent<TutorialPageWindow>();

        var viewport = Ui.Panel(panel, "Pages", new(0, 0, 0, 0));
        // The 290 at the bottom keeps the pages clear of the dots, whose strip runs from 210 to
        // 280.
        viewport.Rect.Stretch(0, 290, 0, Spacing.Medium + Dialog.HeaderHeight + Spacing.Small);
        viewport.AddComponent<Mask>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Elastic;
        var content = viewport.AddChild("Content");
        // Pinned to the viewport's left edge over its full height, with the pivot on that edge, so
        // added width extends to the right.
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = Vector2.Zero;
        scroll.Content = content.Rect;
        var list = viewport.AddComponent<SnapList>();
        list.Scroll = scroll;
        window.List = list;

        var dots = panel.AddChild("Dots");
        Ui.BottomStrip(dots, 210, 70, 0, 0);
        // TutorialPageWindow numbers the dots by their order as children, so they must be added in
        // page order and nothing else may go under this object.
        for (var i = 0; i < TutorialPageWindow.mPageCount; i++)
        {
            var dot = dots.AddChild("Dot" + (i + 1));
            // Centres the row: six dots 80 apart sit at -200, -120, -40, 40, 120 and 200. The 2.5
            // is half of the page count less one and must change with it.
            dot.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2((i - 2.5f) * 80, 0));
            var image = dot.AddComponent<Image>();
            Widgets.Round(image, Radius.Full);
            ThemedColor.Paint(image, TutorialPageWindow.DotColor);

            // The dot's colour follows the style; the button only darkens it a little while pressed.
            // The marked dot is the one that cannot be pressed.
            var button = dot.AddComponent<Button>();
            button.PressedColor = new Color32(220, 220, 220, 255);
            button.DisabledColor = Colors.White;
        }
        window.mDotsRootObj = dots;

        var close = Dialog.AddButton(dialog, "Close", "Let's stitch!", ButtonKind.Primary, 0, window.Close);
        close.SceneObject.Rect.SizeDelta = new Vector2(520, Dialog.ButtonRowHeight);
        return root;
    }

    private static SceneObject BuildPage(int index)
    {
        var page = new SceneObject("Page" + (index + 1));
        page.AddComponent<TutorPage>();
        // A cached texture may have been disposed since the last build; it is then made again and
        // replaces the old entry.
        if (!Art.TryGetValue(index, out var texture) || texture.IsDisposed)
        {
            texture = new Texture(TutorialArt.Page(index), FilterMode.Bilinear) { Name = "tutorial" };
            Art[index] = texture;
        }
        var picture = Ui.Picture(page, "Picture", texture);
        picture.PreserveAspect = true;
        // Page areas stack from the bottom: text from 0 to 250, title from 260 to 350, picture
        // from 360 up.
        picture.SceneObject.Rect.Stretch(40, 360, 40, 0);
        var (title, text) = Pages[index];
        var heading = Ui.Label(page, "Title", title, 56, TextAlignment.MiddleCenter, true, LobbyColors.Accent);
        Ui.BottomStrip(heading.SceneObject, 260, 90, 40, 40);
        var body = Ui.Label(page, "Text", text, 42, TextAlignment.UpperCenter, false);
        body.Wrap = true;
        body.LineSpacing = 1.15f;
        Ui.BottomStrip(body.SceneObject, 0, 250, 60, 60);
        return page;
    }
}
