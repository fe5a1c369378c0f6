using System.Numerics;
using Vostrel.Engine.Animation;

namespace Vostrel.Stitch.Screen;

public sealed partial class ZoomAndMove
{
    /// <summary>
    /// Animated zoom that brings the board point at <paramref name="target"/> (world) to the viewport's
    /// centre at <paramref name="targetZoom"/>, framed as the clamp will keep it there. A
    /// <paramref name="zoomTime"/> of 0 or less derives the duration from the scale change.
    /// </summary>
    public void PointZoom(Vector2 target, float targetZoom, float zoomTime, Action? callback = null)
    {
        if (Container is null || Viewport is null)
        {
            return;
        }

        StopAnimation();
        zooming = true;
        var rect = Container.Rect;
        var oldPivot = rect.Pivot;
        float s0 = CurrentScale;

        _prevPosition = target;
        MoveGrid(ReferencePoint, false);
        SetScale(targetZoom);
        MoveGrid(_prevPosition, true);
        SetScale(s0);
        var pivotDelta = rect.Pivot - oldPivot;

        if (zoomTime <= 0)
        {
            zoomTime = Math.Clamp(MathF.Abs(s0 - targetZoom) / Settings.StepZoomSpeed, 0, Settings.StepZoomTimeMax);
        }

        if (MathF.Abs(targetZoom - s0) <= 1e-6f * MathF.Max(MathF.Abs(s0), 1e-6f) && pivotDelta == Vector2.Zero)
        {
            ManualZoom(targetZoom);
            FinishAnimation(callback);
            return;
        }

        var ease = targetZoom < s0 ? Ease.InCubic : Ease.OutCubic;
        var board = rect.WorldRect;
        var parentScale = rect.Parent?.LossyScale ?? Vector2.One;

        // The pivot has already jumped to the final framing; an equal and opposite offset keeps the
        // board where it was, and the offset then runs back to zero while the scale changes.
        var offset = pivotDelta * new Vector2(board.Width, board.Height) / parentScale;
        rect.AnchoredPosition = offset;
        _scaleTween = Stage.Tweens.To(() => CurrentScale, ManualZoom, targetZoom, zoomTime, ease).SetTarget(Container);
        _positionTween = Stage.Tweens
            .To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, Vector2.Zero, zoomTime, ease)
            .SetTarget(Container)
            .OnComplete(() =>
            {
                _scaleTween = null;
                _positionTween = null;
                FinishAnimation(callback);
            });
    }

    /// <summary>Animated step to the next lower or higher of <see cref="StepScales"/>, about the view's centre.</summary>
    public void ZoomStep(bool zoomIn)
    {
        if (Container is null)
        {
            return;
        }

        float s = CurrentScale;
        int k = 0;
        foreach (var step in _stepScales)
        {
            if (step < s || (zoomIn && NearlyEqual(step, s)))
            {
                k++;
            }
            else
            {
                break;
            }
        }

        int index = Math.Clamp(zoomIn ? k : k - 1, 0, _stepScales.Length - 1);
        float duration = Math.Clamp(MathF.Abs(s - _stepScales[index]) / Settings.StepZoomSpeed, 0, Settings.StepZoomTimeMax);
        PointZoom(Container.Rect.Position, _stepScales[index], duration);
    }

    /// <summary>
    /// Toggles between the whole board and a close view: zoomed in, it zooms out to the whole board;
    /// zoomed out, it moves to the last cell worked on (or the centre) at the largest scale.
    /// </summary>
    public void ZoomFullscreen()
    {
        if (CurrentScale > MinScale)
        {
            PointZoom(ReferencePoint, MinScale, Settings.MoveTimeMax);
            return;
        }

        var cell = GetLastCellFunc?.Invoke() ?? new Core.Records.CellPosition(-1, -1);
        if (cell.x >= 0 && cell.y >= 0)
        {
            MoveToCell(cell.x, cell.y, MaxScale);
        }
        else
        {
            PointZoom(ReferencePoint, MaxScale, Settings.MoveTimeMax);
        }
    }

    /// <summary>
    /// Animated move (and zoom) to a cell, ending at least at the scale where cells show their
    /// numbers. A <paramref name="targetScale"/> of 0 or less keeps the current scale. Restricted
    /// (the player's option unless <paramref name="restricted"/> says otherwise), a cell already in
    /// view is not moved to.
    /// </summary>
    public void MoveToCell(int cellX, int cellY, float targetScale, bool? restricted = null)
    {
        if (Container is null || Viewport is null)
        {
            return;
        }

        var p = GetPositionByCell(cellX, cellY);
        var view = Viewport.Rect.WorldRect;
        if ((restricted ?? Restricted) && p.X > view.XMin && p.X < view.XMax && p.Y > view.YMin && p.Y < view.YMax)
        {
            return;
        }

        var board = BoardRect;
        var n = new Vector2(
            board.Width > 0 ? (p.X - board.XMin) / board.Width : 0.5f,
            board.Height > 0 ? (p.Y - board.YMin) / board.Height : 0.5f);
        float dist = Vector2.Distance(n, BoardPivot);
        float s = CurrentScale;
        float z = targetScale > 0 ? targetScale : s;
        float duration = s < TransitionEndScale
            ? Settings.MoveTimeMax
            : Math.Clamp(dist / Settings.MoveSpeed, 0, Settings.MoveTimeMax);
        PointZoom(p, MathF.Max(z, TransitionEndScale), duration);
    }

    private void FinishAnimation(Action? callback)
    {
        zooming = false;
        if (_inputState == InputState.Hold)
        {
            _inputState = InputState.Move;
        }

        callback?.Invoke();
    }

    private void StopAnimation()
    {
        if (_scaleTween is null && _positionTween is null)
        {
            return;
        }

        _scaleTween?.Kill();
        _positionTween?.Kill();
        _scaleTween = null;
        _positionTween = null;
        if (Container is not null)
        {
            // The interrupted move is settled at once where it was heading.
            var rect = Container.Rect;
            rect.AnchoredPosition = Vector2.Zero;
        }

        zooming = false;
    }

    private static bool NearlyEqual(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Abs(b));
}
