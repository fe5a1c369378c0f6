using System.Numerics;
using Vostrel.Engine.Input;

namespace Vostrel.Stitch.Screen;

public sealed partial class ZoomAndMove
{
    private readonly List<Touch> _heldTouches = [];

    // The scale the wheel eases towards (0: none) and the world point it zooms about.
    private float _wheelTarget;
    private Vector2 _wheelAnchor;

    protected override void Update()
    {
        if (_currentTouches is null || !TakesInput || Viewport is null || Container is null)
        {
            return;
        }

        var input = Stage.Input;
        bool anyHit = CollectTouches(input);

        if (!SameCorners(Viewport.Rect.GetWorldCorners()))
        {
            RecalculateBoundary(false);
        }

        WheelZoom(input);
        Keys(input);

        if (_currentTouches.Count > 0)
        {
            Gesture(anyHit);
        }
        else
        {
            Released();
        }
    }

    /// <summary>
    /// This frame's accepted touches, in world units. A gesture only begins after a frame without any
    /// contact, with a pointer whose front-most element is the viewport itself; once begun, every
    /// touch is taken. Returns whether any accepted touch hit the viewport.
    /// </summary>
    private bool CollectTouches(InputFrame input)
    {
        int prevCount = _currentTouches!.Count;
        _currentTouches.Clear();
        bool anyHit = false;

        _heldTouches.Clear();
        _heldTouches.AddRange(input.HeldTouches);

        // The two fingers of a right or middle drag are one mouse: the second lies beside the pointer
        // and may fall off the viewport, so both take the hit of the real pointer.
        bool emulatedHit = input.IsTwoFingerPanEmulated
            && ControlUtils.RaycastHitObject(_raycaster, Viewport!, input.MousePosition, true);
        foreach (var touch in _heldTouches)
        {
            bool hit = touch.IsEmulated ? emulatedHit : ControlUtils.RaycastHitObject(_raycaster, Viewport!, touch.Position, true);
            if (prevCount > 0 || (hit && _previousTouchCount == 0))
            {
                _currentTouches.Add(Stage.ScreenToWorld(touch.Position));
                anyHit |= hit;
            }
        }

        bool mouseHeld = input.GetMouseButton(MouseButton.Left);
        if (_currentTouches.Count == 0 && mouseHeld)
        {
            bool hit = ControlUtils.RaycastHitObject(_raycaster, Viewport!, input.MousePosition, true);
            if (prevCount > 0 || (hit && _previousTouchCount == 0))
            {
                _currentTouches.Add(Stage.ScreenToWorld(input.MousePosition));
                anyHit |= hit;
            }
        }

        _previousTouchCount = _heldTouches.Count + (mouseHeld ? 1 : 0);
        return anyHit;
    }

    private void Gesture(bool anyHit)
    {
        var touches = _currentTouches!;
        var t0 = touches[0];
        if (!OneHand && _inputState is InputState.Tap or InputState.Hold && touches.Count >= 2)
        {
            // A second finger turns drawing or a tap into moving.
            _baseDistance = Vector2.Distance(t0, touches[1]);
            _baseScale = CurrentScale;
            _inputState = InputState.Move;
        }

        switch (_inputState)
        {
            case InputState.None:
                if (!TryStartZoom(touches))
                {
                    AutoZoom();
                    _prevPosition = t0;
                    _holdTimer = 0;

                    // Two fingers that land together are never a tap, whatever their spacing.
                    _inputState = touches.Count >= 2 ? InputState.Move : InputState.Tap;
                }

                break;
            case InputState.Tap:
                if (!TryStartZoom(touches))
                {
                    AutoZoom();
                    TapFrame(t0, anyHit);
                }

                break;
            case InputState.Hold:
                AutoZoom();
                DrawingWalk(t0, anyHit);
                break;
            case InputState.Move:
                if (!TryStartZoom(touches))
                {
                    AutoZoom();
                    MoveGrid(t0, true);
                }

                break;
            case InputState.MoveZoom:
                if (touches.Count == 1)
                {
                    _prevPosition = t0;
                    _inputState = InputState.Move;
                }
                else
                {
                    Pinch(touches);
                }

                break;
        }
    }

    private void TapFrame(Vector2 t0, bool anyHit)
    {
        float moved = Vector2.Distance(t0, _prevPosition);
        if (moved > Pixels(Settings.MinDistanceMovePixels))
        {
            if (!OneHand)
            {
                // The touch-down cell first, then the cells crossed on the way to the pointer, so a
                // quick stroke does not skip its first cells.
                OnHoldMode.Invoke(true);
                RaiseDrag(GetRelativeTouch(_prevPosition));
                _inputState = InputState.Hold;
                DrawingWalk(t0, anyHit);
                _prevPosition = t0;
            }
            else
            {
                // The board catches up with the pointer, so the point grabbed stays under it.
                MoveGrid(t0, true);
                _inputState = InputState.Move;
            }

            return;
        }

        if (OneHand)
        {
            _holdTimer += Stage.DeltaTime;
            if (_holdTimer >= Settings.HoldDelay)
            {
                OnHoldMode.Invoke(true);
                RaiseDrag(GetRelativeTouch(t0));
                _inputState = InputState.Hold;
            }
        }
    }

    private void Released()
    {
        if (_inputState == InputState.Tap)
        {
            if (TapZooms(CurrentScale))
            {
                PointZoom(_prevPosition, TapZoomScale, Settings.TapZoomTime);
            }
            else
            {
                OnTapDone.Invoke(GetRelativeTouch(_prevPosition));
            }
        }
        else if (_inputState == InputState.Hold)
        {
            OnHoldMode.Invoke(false);
        }

        _inputState = InputState.None;
        AutoZoom();
    }

    /// <summary>
    /// Whether a tap at this scale zooms in instead of stitching: near the smallest scale, and only
    /// while cells are still too small to show their numbers. A small pattern whose whole board
    /// already shows legible cells is stitched by the first tap.
    /// </summary>
    public bool TapZooms(float scale) =>
        scale <= float.Lerp(MinScale, MaxScale, Settings.TapZoomStart) && scale < TransitionEndScale * (1 - 1e-4f);

    /// <summary>
    /// Reports the cells crossed since the last report. A move longer than one cell is walked in
    /// cell-length steps and reports each new whole cell once; a shorter one reports the end point
    /// with its fraction, which the controller uses to judge how close to a cell's centre it is.
    /// </summary>
    private void DrawingWalk(Vector2 t0, bool anyHit)
    {
        if (!anyHit || Vector2.Distance(t0, _prevPosition) <= Pixels(Settings.MinDistanceHoldPixels))
        {
            return;
        }

        var from = GetRelativeTouch(_prevPosition);
        var to = GetRelativeTouch(t0);
        _dragCells.Clear();
        AppendWalk(from, to, _dragCells);
        if (!zooming)
        {
            OnDrag.Invoke(_dragCells);
        }

        _prevPosition = t0;
    }

    /// <summary>The cells a drawing move from one fractional cell position to another reports, in order.</summary>
    public static void AppendWalk(Vector2 from, Vector2 to, List<Vector2> cells)
    {
        float length = Vector2.Distance(from, to);
        if (length > 1)
        {
            var dir = (to - from) / length;
            var pos = from;
            var last = from;
            for (int step = 0; step < length; step++)
            {
                pos += dir;
                var c = new Vector2(MathF.Floor(pos.X), MathF.Floor(pos.Y));
                if (c != last)
                {
                    cells.Add(c);
                    last = c;
                }
            }
        }
        else
        {
            cells.Add(to);
        }
    }

    private void RaiseDrag(Vector2 cell)
    {
        _dragCells.Clear();
        _dragCells.Add(cell);
        OnDrag.Invoke(_dragCells);
    }

    /// <summary>
    /// Starts a pinch with two or more fingers once their distance has changed by more than 20 %
    /// since the baseline was set (at once in hold-to-draw mode).
    /// </summary>
    private bool TryStartZoom(List<Vector2> touches)
    {
        if (touches.Count < 2)
        {
            return false;
        }

        float d = Vector2.Distance(touches[0], touches[1]);
        float ratio = d / MathF.Max(0.01f, _baseDistance);
        if (!OneHand && ratio > 0.8f && ratio < 1.2f)
        {
            return false;
        }

        _inputState = InputState.MoveZoom;
        _baseDistance = d;
        _baseScale = CurrentScale;
        _prevPosition = (touches[0] + touches[1]) / 2;
        return true;
    }

    private void Pinch(List<Vector2> touches)
    {
        float distance = Vector2.Distance(touches[0], touches[1]);
        float scale = _baseDistance > 0 ? _baseScale * distance / _baseDistance : CurrentScale;
        ManualZoom(Math.Clamp(scale, MinElasticScale, MaxElasticScale));
        MoveGrid((touches[0] + touches[1]) / 2, true);
    }

    /// <summary>Removes part of an overshoot beyond the scale limits, snapping once it is below 0.01.</summary>
    private void AutoZoom()
    {
        float s = CurrentScale;
        float over = s > MaxScale ? s - MaxScale : s < MinScale ? s - MinScale : 0f;
        if (over == 0f)
        {
            return;
        }

        over *= 1 - Settings.ScaleElasticity;
        float limit = over > 0 ? MaxScale : MinScale;
        SetScale(limit + (MathF.Abs(over) < 0.01f ? 0f : over));
        MoveGrid(_prevPosition, true);
    }

    /// <summary>
    /// The wheel zooms about the board point under the pointer, when the pointer is over the board.
    /// The notches set a target scale; the board eases towards it over a few frames, and notches that
    /// come while it does add to the target. A touch or an animated move ends the easing.
    /// </summary>
    private void WheelZoom(InputFrame input)
    {
        float w = input.MouseScrollDelta.Y;
        if (w != 0 && ControlUtils.RaycastHitObject(_raycaster, Viewport!, input.MousePosition, false))
        {
            float from = _wheelTarget > 0 ? _wheelTarget : CurrentScale;
            _wheelTarget = Math.Clamp(from * (1 + (w * Settings.ScaleWheelDelta)), MinScale, MaxScale);
            _wheelAnchor = Stage.ScreenToWorld(input.MousePosition);
        }

        if (_wheelTarget <= 0)
        {
            return;
        }

        if (zooming || _currentTouches!.Count > 0)
        {
            _wheelTarget = 0;
            return;
        }

        float s = CurrentScale;
        float next = s + ((_wheelTarget - s) * (1 - MathF.Exp(-Stage.DeltaTime / Settings.WheelEaseTime)));
        if (MathF.Abs(_wheelTarget - next) <= _wheelTarget * 0.002f)
        {
            next = _wheelTarget;
            _wheelTarget = 0;
        }

        ZoomAbout(_wheelAnchor, next);
    }

    /// <summary>Sets the scale keeping the board point under a world point where it is, then re-clamps.</summary>
    private void ZoomAbout(Vector2 world, float scale)
    {
        var before = Container!.Rect.WorldRect;
        if (before.Width <= 0 || before.Height <= 0)
        {
            return;
        }

        var fraction = new Vector2((world.X - before.XMin) / before.Width, (world.Y - before.YMin) / before.Height);
        ManualZoom(scale);
        var after = Container.Rect.WorldRect;
        Container.Rect.Pivot += fraction - new Vector2((world.X - after.XMin) / after.Width, (world.Y - after.YMin) / after.Height);
        MoveGrid(_prevPosition, true);
    }

    private void Keys(InputFrame input)
    {
        bool zoomIn = input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KeypadAdd) || input.InputString.Contains('+', StringComparison.Ordinal);
        bool zoomOut = input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadSubtract) || input.InputString.Contains('-', StringComparison.Ordinal);
        if (zoomIn != zoomOut)
        {
            ZoomStep(zoomIn);
        }

        var pan = Vector2.Zero;
        pan.X += input.GetKey(Key.Right) ? 1 : 0;
        pan.X -= input.GetKey(Key.Left) ? 1 : 0;
        pan.Y += input.GetKey(Key.Up) ? 1 : 0;
        pan.Y -= input.GetKey(Key.Down) ? 1 : 0;
        if (pan == Vector2.Zero)
        {
            return;
        }

        var board = Container!.Rect.WorldRect;
        if (board.Width <= 0 || board.Height <= 0)
        {
            return;
        }

        // The view moves the way the arrow points, so the board moves the other way.
        var step = pan * Pixels(Settings.KeyPanPixelsPerSecond) * Stage.UnscaledDeltaTime;
        Container.Rect.Pivot += new Vector2(step.X / board.Width, step.Y / board.Height);
        MoveGrid(_prevPosition, true);
    }

    private bool SameCorners(Vector2[] corners)
    {
        if (corners.Length != _corners.Length)
        {
            return false;
        }

        for (int i = 0; i < corners.Length; i++)
        {
            if (Vector2.DistanceSquared(corners[i], _corners[i]) > 1e-6f)
            {
                return false;
            }
        }

        return true;
    }
}
