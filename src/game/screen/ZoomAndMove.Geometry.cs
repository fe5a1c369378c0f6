using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Screen;

public sealed partial class ZoomAndMove
{
    /// <summary>The viewport's world rectangle when the limits were last computed.</summary>
    public Rect Boundaries { get; private set; }

    /// <summary>
    /// Recomputes the board's size and the scale limits from the viewport, the pattern size and the
    /// screen's density; with <paramref name="init"/> the whole board is shown at the smallest scale.
    /// </summary>
    public void RecalculateBoundary(bool init)
    {
        if (Viewport is null || Container is null || SceneObject.Stage is null)
        {
            return;
        }

        _raycaster ??= ControlUtils.FindRaycaster(SceneObject);
        if (_raycaster is null)
        {
            return;
        }

        float cellsX = MathF.Max(1, _sizeInCells.X), cellsY = MathF.Max(1, _sizeInCells.Y);
        var local = Viewport.Rect.Size;
        _corners = Viewport.Rect.GetWorldCorners();
        Boundaries = Viewport.Rect.WorldRect;
        float wv = Boundaries.Width, hv = Boundaries.Height;
        if (local.X <= 0 || local.Y <= 0 || wv <= 0 || hv <= 0)
        {
            return;
        }

        float cell = MathF.Min(local.X / cellsX, local.Y / cellsY);
        var boardSize = new Vector2(cell * cellsX, cell * cellsY);
        Container.Rect.SetSize(boardSize);

        // The physical sizes are measured against the viewport's own width in pixels: on the desktop
        // the window, not the monitor, is the screen the board is seen on.
        float viewportPixels = wv * Stage.Layout.PixelsPerUnit;
        float q = cellsX * Stage.Layout.Dpi / viewportPixels;
        float maxScale0 = Settings.CellPhysicalSize * q;
        float border = Pixels(Settings.MaxZoomBorderPixels);
        BoundariesScale = new Vector2(
            local.X / boardSize.X * wv / (wv + (2 * border / maxScale0)),
            local.Y / boardSize.Y * hv / (hv + (2 * border / maxScale0)));

        float r = q * BoundariesScale.X;
        MinScale = Math.Clamp(r * Settings.CellMinimumPhysicalSize, 0.1f, 1f);
        MinElasticScale = Math.Min(Math.Clamp(r * Settings.CellMinimumElasticPhysicalSize, 0.08f, 0.8f), MinScale);

        // A small pattern can show its cells at full size on the whole board already: the largest
        // scale is then the smallest one, and every mark lies between the two.
        MaxScale = MathF.Max(maxScale0 * BoundariesScale.X, MinScale);
        MaxElasticScale = MathF.Max(r * Settings.CellElasticPhysicalSize, MaxScale);
        TransitionEndScale = Math.Clamp(r * Settings.TransitionEndSize, MinScale, MaxScale);
        TapZoomScale = Math.Clamp(r * Settings.TapZoomPhysicalSize, MinScale, MaxScale);

        _currentTouches = [];
        _stepScales[0] = MinScale;
        _stepScales[1] = TapZoomScale;
        _stepScales[2] = MaxScale;
        if (init)
        {
            StopAnimation();
            Container.Rect.AnchoredPosition = Vector2.Zero;
            Container.Rect.Pivot = new Vector2(0.5f);
            ManualZoom(MinScale);
        }
        else
        {
            ManualZoom(CurrentScale);
        }
    }

    /// <summary>Sets the scale and reports the transition value (<see cref="OnZooming"/>).</summary>
    public void ManualZoom(float scale)
    {
        SetScale(scale);
        OnZooming.Invoke(TransitionValue(scale));
    }

    /// <summary>0 at the smallest scale, 1 from the transition scale upward; below 0 under the smallest scale.</summary>
    public float TransitionValue(float scale)
    {
        if (scale >= TransitionEndScale || TransitionEndScale - MinScale <= 1e-6f)
        {
            return 1f;
        }

        return (scale - MinScale) / (TransitionEndScale - MinScale);
    }

    /// <summary>
    /// Pans so the board follows the pointer from the last position to <paramref name="newPosition"/>;
    /// restricted, the board is then kept within the allowed gap of the viewport's edges (and centred
    /// on an axis where it is small enough).
    /// </summary>
    public void MoveGrid(Vector2 newPosition, bool restricted)
    {
        if (Container is null)
        {
            return;
        }

        var board = Container.Rect.WorldRect;
        if (board.Width > 0 && board.Height > 0)
        {
            var d = newPosition - _prevPosition;
            Container.Rect.Pivot -= new Vector2(d.X / board.Width, d.Y / board.Height);
            if (restricted)
            {
                Clamp();
            }
        }

        _prevPosition = newPosition;
    }

    /// <summary>The world point of a cell's centre.</summary>
    public Vector2 GetPositionByCell(int cellX, int cellY)
    {
        var board = BoardRect;
        float cellsX = MathF.Max(1, _sizeInCells.X), cellsY = MathF.Max(1, _sizeInCells.Y);
        return new Vector2(
            float.Lerp(board.XMin, board.XMax, (cellX + 0.5f) / cellsX),
            float.Lerp(board.YMin, board.YMax, (cellY + 0.5f) / cellsY));
    }

    /// <summary>
    /// The fractional cell under a world point; points inside the viewport but beside the board map
    /// onto the board's edge; (-1, -1) outside the viewport.
    /// </summary>
    public Vector2 GetRelativeTouch(Vector2 world)
    {
        var b = Boundaries;
        if (world.X < b.XMin || world.X >= b.XMax || world.Y < b.YMin || world.Y >= b.YMax)
        {
            return new Vector2(-1, -1);
        }

        var board = BoardRect;
        if (board.Width <= 0 || board.Height <= 0)
        {
            return new Vector2(-1, -1);
        }

        return new Vector2(
            Math.Clamp((world.X - board.XMin) / board.Width, 0f, 1f) * _sizeInCells.X,
            Math.Clamp((world.Y - board.YMin) / board.Height, 0f, 1f) * _sizeInCells.Y);
    }

    /// <summary>The board cell (fractional) under a window point; (-1, -1) outside the viewport.</summary>
    public Vector2 CellAtScreen(Vector2 screen) => GetRelativeTouch(Stage.ScreenToWorld(screen));

    /// <summary>The board's world rectangle as it is drawn now.</summary>
    public Rect BoardRect => Container?.Rect.WorldRect ?? default;

    /// <summary>The viewport's reference point (its centre).</summary>
    private Vector2 ReferencePoint => Viewport?.Rect.Position ?? Vector2.Zero;

    private void SetScale(float scale)
    {
        if (Container is not null)
        {
            Container.Rect.Scale = new Vector2(scale);
        }
    }

    private void Clamp()
    {
        var board = Container!.Rect.WorldRect;
        if (board.Width <= 0 || board.Height <= 0)
        {
            return;
        }

        float s = CurrentScale;
        float m = Pixels(Settings.MaxZoomBorderPixels) * s / MaxScale;
        var b = Boundaries;
        var pivot = Container.Rect.Pivot;
        pivot.X = ClampAxis(pivot.X, BoundariesScale.X, s, board.XMin - b.XMin, b.XMax - board.XMax, board.Width, m);
        pivot.Y = ClampAxis(pivot.Y, BoundariesScale.Y, s, board.YMin - b.YMin, b.YMax - board.YMax, board.Height, m);
        Container.Rect.Pivot = pivot;
    }

    private static float ClampAxis(float pivot, float centredScale, float s, float lowGap, float highGap, float size, float margin)
    {
        if (centredScale >= s)
        {
            return 0.5f;
        }

        // Both corrections use the gaps measured before either is applied.
        if (lowGap > margin)
        {
            pivot += (lowGap - margin) / size;
        }

        if (highGap > margin)
        {
            pivot -= (highGap - margin) / size;
        }

        return pivot;
    }
}
