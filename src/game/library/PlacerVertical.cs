using System.Numerics;
using Vostrel.Engine.Scene;
using EngineRect = Vostrel.Engine.Scene.Rect;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Lays elements out in columns of unequal height: each element goes to the leftmost column unless
/// another is lower by more than 30 % of the element's height.
/// </summary>
public sealed class PlacerVertical : Placer
{
    private readonly List<float> _elementsRatios = [];
    private float _laidOutWidth = float.NaN;

    /// <summary>Columns on narrow (portrait) screens.</summary>
    public int _elementsInRow = 2;

    /// <summary>Columns when the screen's width ÷ height is above 0.625.</summary>
    public int _elementsInRowTablet = 3;

    /// <summary>Narrowest element, canvas units: a narrow window drops columns rather than squeeze the cards. 0 keeps the column count.</summary>
    public float MinElementWidth;

    /// <summary>Fewer elements than columns are centred rather than left in the first columns.</summary>
    public bool CentreShortRow;

    public IReadOnlyList<float> ElementsRatios => _elementsRatios;

    /// <summary>Takes height ÷ width of each element and the filler of a created element, and lays them out.</summary>
    public void SetElementsRatios(IEnumerable<float> ratios, Action<int, SceneObject>? elementAction)
    {
        _elementsRatios.Clear();
        _elementsRatios.AddRange(ratios);
        _onSetElementAction = elementAction;
        Compute();
        Clear();
        MarkForUpdate();
    }

    /// <summary>Recomputes the rectangles, e.g. after the window was resized.</summary>
    public void Relayout()
    {
        Compute();
        Clear();
        MarkForUpdate();
    }

    public int Columns
    {
        get
        {
            var aspect = SceneObject.Stage?.Layout.Aspect ?? 0.5f;
            var k = aspect > 0.625f ? _elementsInRowTablet : _elementsInRow;
            k = k <= 0 ? 1 : k;
            var width = (_sizeReference ?? Rect).Size.X - padding.Left - padding.Right;
            while (k > 1 && MinElementWidth > 0 && (width - ((k - 1) * spacing.X)) / k < MinElementWidth)
            {
                k--;
            }
            return k;
        }
    }

    // A new width of the visible area (the window was resized, or the view got its size after it was
    // filled) lays the elements out again, whoever owns the placer.
    protected override void LateUpdate()
    {
        if (!float.IsNaN(_laidOutWidth) && MathF.Abs((_sizeReference ?? Rect).Size.X - _laidOutWidth) > 0.5f)
        {
            Relayout();
        }
        base.LateUpdate();
    }

    private void Compute()
    {
        _elementsRects.Clear();
        _elementsAmount = _elementsRatios.Count;
        var width = (_sizeReference ?? Rect).Size.X;
        _laidOutWidth = width;
        var k = Columns;
        var w = (width - padding.Right - padding.Left - ((k - 1) * spacing.X)) / k;
        var heights = new float[k];
        var shift = CentreShortRow && _elementsRatios.Count < k ? (k - _elementsRatios.Count) * (w + spacing.X) / 2 : 0;
        foreach (var ratio in _elementsRatios)
        {
            var h = w * ratio;
            var g = 0;
            var b = heights[0];
            for (var j = 1; j < k; j++)
            {
                if (b > (0.3f * h) + heights[j])
                {
                    g = j;
                    b = heights[j];
                }
            }
            // Centred x from the right padding: the layout keeps both paddings equal.
            _elementsRects.Add(new EngineRect((w / 2) + padding.Right + shift + (g * (w + spacing.X)), -padding.Top - b - (h / 2), w, h));
            heights[g] += h + spacing.Y;
        }
        _currentHeight = heights.Length == 0 ? 0 : heights.Max();
        // The top padding counts too, or the last row would be cut by it.
        _currentHeight += padding.Top + padding.Bottom;
        var size = Rect.Size;
        Rect.SetSize(new Vector2(size.X, _currentHeight));
    }
}
