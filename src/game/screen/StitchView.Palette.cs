using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Screen;

public sealed partial class StitchView
{
    private IReadOnlyList<TextureBase>? _numberPictures;

    /// <summary>Creates an empty palette entry under the given parent (the screen's layout supplies it).</summary>
    public Func<SceneObject, PaletteColor>? EntryFactory { get; set; }

    /// <summary>The number pictures, loaded on first use; a test may hand its own.</summary>
    public IReadOnlyList<TextureBase> NumberPictures
    {
        get => _numberPictures ??= ScreenArt.LoadFolder(AssetsFolder, digitsSpritesPath);
        set => _numberPictures = value;
    }

    /// <summary>Entry size and spacing, in canvas units, and the most rows the palette panel takes before entries shrink.</summary>
    public float EntrySize { get; set; } = 128f;

    public float EntryGap { get; set; } = 18f;

    public int MaxPaletteRows { get; set; } = 3;

    /// <summary>The palette panel's height after the last layout.</summary>
    public float PalettePreferredHeight { get; private set; }

    /// <summary>Marks the entry of the current colour (and the eraser for -1), highlights its cells.</summary>
    public void ColorChanged(int colorId)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].SetSelected(i == colorId);
        }

        Eraser?.SetSelected(colorId == -1);
        Layers?.SetHighlight(colorId);
        if (!snapOnlyWithTips)
        {
            MoveToTips();
        }
    }

    public void ColorDone(int colorId, bool done)
    {
        if (colorId >= 0 && colorId < _entries.Count)
        {
            _entries[colorId].SetDone(done);
        }
    }

    public void ColorSafe(int colorId, bool isProtected)
    {
        if (colorId >= 0 && colorId < _entries.Count)
        {
            _entries[colorId].SetShield(isProtected);
        }
    }

    /// <summary>Shows the shield of every colour the player protected on the current pattern.</summary>
    public void SetSafeColors(ProgressData progress)
    {
        var id = Controller?.CurrentMeta?.PatternId;
        var state = Account.ScriptData?.patternExtraList.FirstOrDefault(p => p.id == id);
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].SetShield(state?.colorsDefended.Contains(i) ?? false);
        }
    }

    private void BuildPalette(PatternData pattern)
    {
        var parent = PaletteEntriesParent;
        foreach (var entry in _entries)
        {
            entry.SceneObject.Destroy();
        }

        _entries.Clear();
        if (parent is null || EntryFactory is null)
        {
            return;
        }

        var numbers = NumberPictures;
        int count = Math.Min(pattern.Palette.Length, numbers.Count);
        for (int i = 0; i < count; i++)
        {
            var entry = EntryFactory(parent);
            int colorId = i;
            entry.SceneObject.Name = "Color" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            entry.ColorId = colorId;
            entry.SetColor(pattern.Palette[i], numbers[i]);
            entry.Clicked = () => Controller?.SetCurrentColor(colorId);
            entry.SetSelected(false, instant: true);
            entry.SetDone(false, instant: true);
            entry.SetShield(false);
            _entries.Add(entry);
        }

        LayoutPalette();
    }

    private SceneObject? PaletteEntriesParent => BottomPanel?.FindChild("Entries") ?? BottomPanel;

    /// <summary>
    /// Lays the entries out in rows across the panel, the eraser first; entries shrink when more
    /// than <see cref="MaxPaletteRows"/> rows would be needed.
    /// </summary>
    private void LayoutPalette()
    {
        if (BottomPanel is null)
        {
            return;
        }

        var items = new List<SceneObject>();
        if (Eraser is not null)
        {
            items.Add(Eraser.SceneObject);
        }

        items.AddRange(_entries.Select(e => e.SceneObject));
        float width = (MainContainer ?? BottomPanel.Parent ?? BottomPanel).Rect.Size.X;
        float size = EntrySize, gap = EntryGap;
        int columns = Math.Max(1, (int)((width - gap) / (size + gap)));
        int rows = Math.Max(1, (int)Math.Ceiling(items.Count / (double)columns));
        while (rows > MaxPaletteRows && size > 40)
        {
            size *= 0.9f;
            gap = size * 0.14f;
            columns = Math.Max(1, (int)((width - gap) / (size + gap)));
            rows = Math.Max(1, (int)Math.Ceiling(items.Count / (double)columns));
        }

        PalettePreferredHeight = (rows * (size + gap)) + gap;
        BottomPanel.Rect.AnchorMin = Vector2.Zero;
        BottomPanel.Rect.AnchorMax = new Vector2(1, 0);
        BottomPanel.Rect.Pivot = new Vector2(0.5f, 0);
        BottomPanel.Rect.SizeDelta = new Vector2(0, PalettePreferredHeight);
        BottomPanel.Rect.AnchoredPosition = Vector2.Zero;

        int perRow = Math.Min(columns, items.Count);
        float rowWidth = (perRow * (size + gap)) - gap;
        for (int i = 0; i < items.Count; i++)
        {
            int row = i / columns, column = i % columns;
            var rect = items[i].Rect;
            rect.Place(
                new Vector2(0.5f, 1),
                new Vector2(size, size),
                new Vector2(-rowWidth / 2 + (column * (size + gap)) + (size / 2), -gap - (row * (size + gap)) - (size / 2)),
                new Vector2(0.5f));
        }
    }

    /// <summary>The board takes the main area's full width and its height minus the palette panel and the top bar.</summary>
    private void LayoutBoard()
    {
        if (BoardViewport is null)
        {
            return;
        }

        BoardViewport.Rect.Stretch(0, PalettePreferredHeight, 0, TopBarHeight);
    }
}
