using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The minimap: the pattern's picture in a corner, the stitches so far over it, and a marker over
/// the part of the board in view; a click on it moves the board there. Sizes are canvas units.
/// </summary>
public sealed class MinimapView : Component, IPointerClickHandler
{
    private Vector2 _minimapSize;
    private Vector2 _screenAnchor = new(0.5f);

    /// <summary>The viewport marker, a child of <see cref="Pictures"/> anchored at its centre.</summary>
    public SceneObject? _transformScreen { get; set; }

    public ZoomAndMove? Board { get; set; }

    /// <summary>The rectangle holding the minimap's pictures; its size follows the pattern's proportions.</summary>
    public SceneObject? Pictures { get; set; }

    /// <summary>The minimap's size when the screen was created: the box the minimap fits into.</summary>
    public Vector2 _baseSize { get; set; } = new(260, 260);

    /// <summary>The area that shows the board, cell for cell; a click on it moves the board to that cell.</summary>
    public SceneObject? Picture { get; set; }

    public Vector2 MinimapSize => _minimapSize;

    public bool IsShown => Pictures?.ActiveSelf ?? false;

    /// <summary>Re-initialises when shown (a new pattern or layout).</summary>
    public void Refresh()
    {
        if (IsShown)
        {
            Init();
        }
    }

    /// <summary>
    /// Sizes the minimap to the pattern's proportions within the base size (a tall pattern keeps the
    /// base height, a wide one the base width) and remembers the marker's anchor.
    /// </summary>
    public void Init()
    {
        if (Pictures is null || Board is null)
        {
            return;
        }

        var cells = Board.SizeInCells;
        float r = cells.X > 0 ? cells.Y / cells.X : 1f;
        _minimapSize = r > 1 ? new Vector2(_baseSize.Y / r, _baseSize.Y) : new Vector2(_baseSize.X, _baseSize.X * r);
        Pictures.Rect.SetSize(_minimapSize);
        if (_transformScreen is not null)
        {
            _screenAnchor = (_transformScreen.Rect.AnchorMin + _transformScreen.Rect.AnchorMax) / 2;
        }

        Apply();
    }

    public void Toggle()
    {
        if (Pictures is null)
        {
            return;
        }

        if (IsShown)
        {
            Pictures.SetActive(false);
        }
        else
        {
            Pictures.SetActive(true);
            Init();
        }
    }

    /// <summary>The board moves (at its present zoom, or close enough to show the numbers) to the cell clicked on.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Picture is null || Board is null || !IsShown)
        {
            return;
        }

        var area = Picture.Rect.WorldRect;
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        var f = (eventData.WorldPosition - new Vector2(area.XMin, area.YMin)) / new Vector2(area.Width, area.Height);
        if (f.X < 0 || f.Y < 0 || f.X > 1 || f.Y > 1)
        {
            return;
        }

        var cells = Board.SizeInCells;
        int column = Math.Clamp((int)(f.X * cells.X), 0, Math.Max(0, (int)cells.X - 1));
        int row = Math.Clamp((int)(f.Y * cells.Y), 0, Math.Max(0, (int)cells.Y - 1));
        Board.MoveToCell(column, row, 0, restricted: false);
        eventData.Used = true;
    }

    protected override void LateUpdate()
    {
        if (IsShown)
        {
            Apply();
        }
    }

    /// <summary>The marker sits over the board point at the view's centre and covers the share of the board in view.</summary>
    private void Apply()
    {
        if (_transformScreen is null || Board?.Container is null || Board.Viewport is null)
        {
            return;
        }

        var pivot = Board.BoardPivot;
        _transformScreen.Rect.AnchoredPosition = _minimapSize * (pivot - _screenAnchor);
        var board = Board.BoardRect;
        var view = Board.Viewport.Rect.WorldRect;
        var share = new Vector2(
            board.Width > 0 ? MathF.Min(1, view.Width / board.Width) : 1,
            board.Height > 0 ? MathF.Min(1, view.Height / board.Height) : 1);
        _transformScreen.Rect.SetSize(_minimapSize * share);
    }
}
