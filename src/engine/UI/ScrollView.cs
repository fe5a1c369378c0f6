/*
 * Moves a content rectangle within a viewport in answer to drag and wheel events, and lets it
 * coast or spring back in between. The pointer handlers write the content's position at once
 * through SetContentPosition. LateUpdate then applies spring and inertia while no drag is on,
 * measures the speed while one is, and raises ValueChanged by comparing positions. The edges come
 * from Bounds, which CalculateOffset turns into the correction that the movement code applies; the
 * normalized positions read the same bounds. OnBeginDrag must run before OnDrag, which works from
 * the two start points stored there.
 */
using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel, with inertia and
/// elastic or clamped edges. Positions are the content's anchored position in canvas units;
/// normalized positions run 0-1 (0 = left or bottom, 1 = right or top).
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate, valid once _hasPrev is set. The drag
    /// speed and ValueChanged both come from the difference to it.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate, so the spring is three times
    /// slower only in the frame of that event.
    /// </summary>
    private bool _scrolling;

    /// <summary>The moving rectangle, a child of the viewport (drags move it in the viewport's units).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel unit.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    private RectTransform View => Viewport ?? Rect;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Ends coasting only: elastic content that is past an edge is still sprung back by LateUpdate.
    /// </summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || (!Horizontal && !Vertical))
        {
            return;
        }

        // From the press point, so the content stays under the finger once the drag threshold is passed.
        _pointerStartLocal = View.WorldToLocal(eventData.PressWorldPosition);
        _contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is null)
        {
            return;
        }

        var local = View.WorldToLocal(eventData.WorldPosition);
        // Worked out from the whole way since the press, not from the last event, so the
        // shortening past an edge does not add up over a drag.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // Bounds sees the content where it is now, so the edge test gets the step from there.
        // Adding the offset puts the content exactly at the edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var (view, _) = Bounds();
            if (offset.X != 0)
            {
                // The offset points back inside, so subtracting its shortened form lets the
                // content past the edge again, by less than the pointer went.
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        var position = Content.AnchoredPosition;
        // With one axis enabled the stronger wheel component drives it, so a sideways wheel also
        // scrolls a vertical list. Wheel up lowers the content to show what is above: one unit at
        // the default sensitivity takes 60 from Y.
        if (Vertical && !Horizontal)
        {
            position.Y -= (MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y) * ScrollSensitivity;
        }
        else if (Horizontal && !Vertical)
        {
            position.X += (MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y) * ScrollSensitivity;
        }
        else
        {
            position += new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        }

        // Elastic content may pass the edge here; LateUpdate brings it back.
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        _scrolling = true;
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        float dt = Stage.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // An offset alone is enough to enter, so content at rest also returns when its edges
        // moved, for instance after a resize. SmoothDamp divides by dt, so dt must be above zero.
        if (!IsDragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? velocity.X : velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    pos = SmoothDamp(pos, pos + off, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the decay independent of the frame
                    // rate: at 0.135 a speed of 1000 is 135 after one second, however many frames
                    // that took. Below 1 unit per second it is cut to zero so that coasting ends.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0;
                    }

                    pos += speed * dt;
                }
                else
                {
                    speed = 0;
                }

                if (axis == 0)
                {
                    velocity.X = speed;
                    position.X = pos;
                }
                else
                {
                    velocity.Y = speed;
                    position.Y = pos;
                }
            }

            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        // Must run before _prevPosition is renewed below. The new speed is blended in with weight
        // dt * 10, about 0.17 at 60 frames per second and full from 0.1 seconds up. This evens out
        // jerky input, and a pointer held still before release lets the speed fade.
        if (IsDragging && Inertia && dt > 0 && _hasPrev)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }

        // The first pass only records the position. The position is read again after the handlers
        // ran, so a move they make themselves does not raise a second event.
        if (!_hasPrev || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev)
            {
                ValueChanged?.Invoke(NormalizedPosition);
            }

            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }

        _scrolling = false;
    }

    /// <summary>The viewport's rectangle and the content's, both in the viewport's local space, the content grown to at least the viewport.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = View.LocalRect;
        if (Content is null)
        {
            return (view, view);
        }

        var w = Content.WorldRect;
        var a = View.WorldToLocal(w.Min);
        var b = View.WorldToLocal(w.Max);
        // Puts the corners in order again in case the conversion to local space swapped them.
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        var center = min + (size * 0.5f);
        var pivot = Content.Pivot;
        // Short content grows away from its pivot, so the pivot's side holds: 100 wide in a view
        // of 300 with pivot 0, the centre moves 100 to the right and the left edge stays. Short
        // content therefore rests against that side of the view.
        if (size.X < view.Width)
        {
            center.X -= (view.Width - size.X) * (pivot.X - 0.5f);
            size.X = view.Width;
        }

        if (size.Y < view.Height)
        {
            center.Y -= (view.Height - size.Y) * (pivot.Y - 0.5f);
            size.Y = view.Height;
        }

        return (view, new Rect(center.X - (size.X * 0.5f), center.Y - (size.Y * 0.5f), size.X, size.Y));
    }

    /// <summary>How far the content, moved by delta, would have to move back to sit within its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // The content is at least as large as the view, so only one of its two edges can have
            // come inside. With a view from 0 to 400 and content from -150 to 850, a delta of 200
            // puts the left edge at 50 and the offset is -50. The 0.001 margin keeps rounding
            // errors from waking the spring.
            float min = content.XMin + delta.X;
            float max = content.XMax + delta.X;
            if (min > view.XMin + 0.001f)
            {
                offset.X = view.XMin - min;
            }
            else if (max < view.XMax - 0.001f)
            {
                offset.X = view.XMax - max;
            }
        }

        if (Vertical)
        {
            float min = content.YMin + delta.Y;
            float max = content.YMax + delta.Y;
            if (max < view.YMax - 0.001f)
            {
                offset.Y = view.YMax - max;
            }
            else if (min > view.YMin + 0.001f)
            {
                offset.Y = view.YMin - min;
            }
        }

        return offset;
    }

    /// <summary>
    /// Keeps the current value on a disabled axis, so callers may compute both axes freely.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        Content.AnchoredPosition = position;
    }

    /// <summary>
    /// The share of the hidden length that lies before the view: a view from 0 to 400 with content
    /// 1000 wide starting at -150 gives 150 / 600 = 0.25. The result is not clamped, so content
    /// pulled past an edge reads below 0 or above 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1 : 0;
        }

        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// The inverse of GetNormalized: the content's low edge goes to the view's low edge minus value
    /// times the hidden length. The position is written directly, so a disabled axis moves too and
    /// a value outside 0-1 is not held back. Speed is cleared on both axes, and ValueChanged
    /// follows in the next LateUpdate.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        var (view, content) = Bounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float targetMin = viewMin - (value * hidden);
        float moveLocal = targetMin - contentMin;
        var pos = Content.AnchoredPosition;

        // The content's position is in its parent's units; the bounds are in the viewport's.
        if (axis == 0)
        {
            pos.X += moveLocal * (Content.Parent == View ? 1 : ParentRatio(0));
        }
        else
        {
            pos.Y += moveLocal * (Content.Parent == View ? 1 : ParentRatio(1));
        }

        Content.AnchoredPosition = pos;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Factor from the viewport's units to those of the content's parent: viewport scale 2 and
    /// parent scale 1 give 2. A parent scale of zero gives 1 in place of a division by zero.
    /// Content must not be null.
    /// </summary>
    private float ParentRatio(int axis)
    {
        var parentScale = Content!.Parent?.LossyScale ?? Vector2.One;
        var viewScale = View.LossyScale;
        float p = axis == 0 ? parentScale.X : parentScale.Y;
        float v = axis == 0 ? viewScale.X : viewScale.Y;
        return p == 0 ? 1 : v / p;
    }

    /// <summary>
    /// Shortens a pull past the edge ever more strongly, keeping its sign and staying below the
    /// view's size: 100 past the edge of a 400 view becomes about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Close to e^-x, and between 0 and 1 for the positive x used here.
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        // True when the step went past the target. The content is then put on the target and the
        // speed becomes zero, so the spring does not swing to the other side.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
