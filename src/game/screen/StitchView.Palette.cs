using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Screen;

public sealed partial class StitchView
{
    /// <summary>The smallest side of a swatch, in canvas units: below it swatches take more rows instead of shrinking.</summary>
    public const float MinEntrySize = 76f;

    /// <summary>Palettes of at least this many colours show a larger preview of the swatch under the pointer.</summary>
    public const int PreviewFromColors = 16;

    private IReadOnlyList<TextureBase>? _numberPictures;
    private int[] _remaining = [];
    private bool[] _stitchedRight = [];
    private readonly List<int> _changedCells = [];
    private bool _countsDirty;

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
        _countsDirty = true;
        RefreshCounts();
    }

    /// <summary>The cells of a colour not yet stitched with it, as last counted; 0 for an id outside the palette.</summary>
    public int RemainingCells(int colorId) => (uint)colorId < (uint)_remaining.Length ? _remaining[colorId] : 0;

    // Cells changed since the last frame; each is looked at once in the next.
    private void CountChanges(IReadOnlyList<PixelData> changes)
    {
        foreach (var change in changes)
        {
            _changedCells.Add(change.Id);
        }
    }

    // Counted in full when a game starts or its progress is replaced; after that, once a frame,
    // only the cells that changed are looked at again (a drag on a large board costs its cells).
    private void RefreshCounts()
    {
        if (Controller is not { CurrentData: { } data, CurrentProgress: { } progress })
        {
            return;
        }

        var pixels = data.Pixels;
        var stitched = progress.pixels;
        int cells = Math.Min(pixels.Length, stitched.Length);
        if (_countsDirty || _remaining.Length != data.Palette.Length || _stitchedRight.Length != cells)
        {
            _countsDirty = false;
            _changedCells.Clear();
            _remaining = new int[data.Palette.Length];
            _stitchedRight = new bool[cells];
            for (int i = 0; i < cells; i++)
            {
                _stitchedRight[i] = stitched[i] == pixels[i];
                if ((uint)pixels[i] < (uint)_remaining.Length && !_stitchedRight[i])
                {
                    _remaining[pixels[i]]++;
                }
            }
        }
        else if (_changedCells.Count > 0)
        {
            foreach (int i in _changedCells)
            {
                if ((uint)i >= (uint)cells)
                {
                    continue;
                }

                bool right = stitched[i] == pixels[i];
                if (right != _stitchedRight[i] && (uint)pixels[i] < (uint)_remaining.Length)
                {
                    _remaining[pixels[i]] += right ? -1 : 1;
                }

                _stitchedRight[i] = right;
            }

            _changedCells.Clear();
        }
        else
        {
            return;
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].SetRemaining(RemainingCells(i));
        }
    }

    private SceneObject? PaletteEntriesParent => BottomPanel?.FindChild("Entries") ?? BottomPanel;

    /// <summary>
    /// Lays the entries out in rows across the panel, the eraser first; entries shrink when more
    /// than <see cref="MaxPaletteRows"/> rows would be needed, down to <see cref="MinEntrySize"/>,
    /// and the rows are balanced so that the last is not left with a few.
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
        while (rows > MaxPaletteRows && size > MinEntrySize)
        {
            size = MathF.Max(MinEntrySize, size * 0.9f);
            gap = size * 0.14f;
            columns = Math.Max(1, (int)((width - gap) / (size + gap)));
            rows = Math.Max(1, (int)Math.Ceiling(items.Count / (double)columns));
        }

        columns = Math.Max(1, (int)Math.Ceiling(items.Count / (double)rows));
        foreach (var entry in _entries)
        {
            entry.HoverPreview = _entries.Count >= PreviewFromColors;
        }

        // The count badge hangs a little below the last row's discs.
        PalettePreferredHeight = (rows * (size + gap)) + gap + (size * 0.14f);
        BottomPanel.Rect.AnchorMin = Vector2.Zero;
        BottomPanel.Rect.AnchorMax = new Vector2(1, 0);
        BottomPanel.Rect.Pivot = new Vector2(0.5f, 0);
        BottomPanel.Rect.SizeDelta = new Vector2(0, PalettePreferredHeight);
        BottomPanel.Rect.AnchoredPosition = Vector2.Zero;

        // The first rows take one more than the others where the count does not divide evenly;
        // the columns stay aligned under each other.
        int perRow = Math.Min(columns, items.Count);
        float rowWidth = (perRow * (size + gap)) - gap;
        int shortRowsFrom = items.Count % rows == 0 ? rows : items.Count % rows;
        int longRow = (items.Count + rows - 1) / rows;
        for (int i = 0; i < items.Count; i++)
        {
            int inLong = shortRowsFrom * longRow;
            int row = i < inLong ? i / longRow : shortRowsFrom + ((i - inLong) / (longRow - 1));
            int column = i < inLong ? i % longRow : (i - inLong) % (longRow - 1);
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
