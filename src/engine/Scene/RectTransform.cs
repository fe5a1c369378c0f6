using System.Numerics;

namespace Vostrel.Engine.Scene;

/// <summary>
/// The rectangle of a scene object inside its parent's rectangle. Units are canvas units (reference
/// pixels), y grows upward, (0, 0) anchors and pivots mean the bottom-left corner and (1, 1) the
/// top-right. The anchored position places the pivot relative to the anchors' reference point, which
/// is the anchors' rectangle interpolated at the pivot. Rotation is not supported.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private Vector2 _scale = Vector2.One;

    // Grows whenever any rectangle, parent or canvas changes anywhere; a transform's cached size and
    // world mapping are good while it stands where it stood when they were worked out. Shared by
    // every stage (a change elsewhere only costs a recomputation here), and grown atomically, so
    // stages on other threads never see it go back.
    private static long _epoch = 1;

    private long _cachedAt;
    private Vector2 _cachedSize;
    private Matrix3x2 _cachedLocalToWorld;

    internal RectTransform(SceneObject owner) => Owner = owner;

    /// <summary>Forgets every cached size and world mapping (a parent, a stage or the canvas changed).</summary>
    internal static void Invalidate() => Interlocked.Increment(ref _epoch);

    public SceneObject Owner { get; }

    public RectTransform? Parent => Owner.Parent?.Rect;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>Fraction of the own rectangle that stays at the anchored position when size or scale change.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>Size minus the anchors' span of the parent's size: with equal anchors this is the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>Per-axis scale about the pivot; a uniform scale has X == Y.</summary>
    public Vector2 Scale { get => _scale; set => Set(ref _scale, value); }

    /// <summary>The parent's size, or the canvas size for a root (objects without a scene see 0 x 0).</summary>
    public Vector2 ParentSize => Parent?.Size ?? Owner.Stage?.CanvasSize ?? Vector2.Zero;

    /// <summary>The own size in local units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _cachedSize;
        }
    }

    /// <summary>The own rectangle in local space, whose origin is the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + (_sizeDelta * _pivot);
            Invalidate();
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
            Invalidate();
        }
    }

    /// <summary>The pivot's position in the parent's local space (whose origin is the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Rect parentRect = Parent?.LocalRect ?? new Rect(0, 0, ParentSize.X, ParentSize.Y);
            var a0 = parentRect.Min + (_anchorMin * parentRect.Size);
            var a1 = parentRect.Min + (_anchorMax * parentRect.Size);
            return a0 + ((a1 - a0) * _pivot) + _anchoredPosition;
        }
    }

    /// <summary>Maps local points to world (canvas) points.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _cachedLocalToWorld;
        }
    }

    /// <summary>The world scale along each axis (product of the scales up to the root).</summary>
    public Vector2 LossyScale => Parent is { } parent ? _scale * parent.LossyScale : _scale;

    /// <summary>The pivot's world position.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToWorld);
        set
        {
            var delta = value - Position;
            var parentScale = Parent?.LossyScale ?? Vector2.One;
            _anchoredPosition += new Vector2(
                parentScale.X == 0 ? 0 : delta.X / parentScale.X,
                parentScale.Y == 0 ? 0 : delta.Y / parentScale.Y);
            Invalidate();
        }
    }

    /// <summary>The rectangle in world (canvas) units.</summary>
    public Rect WorldRect
    {
        get
        {
            var m = LocalToWorld;
            var r = LocalRect;
            var p0 = Vector2.Transform(r.Min, m);
            var p1 = Vector2.Transform(r.Max, m);
            return Rect.FromMinMax(Vector2.Min(p0, p1), Vector2.Max(p0, p1));
        }
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = WorldRect;
        return [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
    }

    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorld, out var inverse) ? Vector2.Transform(world, inverse) : Vector2.Zero;

    public Vector2 LocalToWorldPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>Sets the size along both axes while keeping the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ((_anchorMax - _anchorMin) * ParentSize);

    /// <summary>Stretches over the whole parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        Invalidate();
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors at one point of the parent (both anchors equal) with the given size and position.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Invalidate();
    }

    /// <summary>Changes the pivot while keeping the rectangle where it is on screen.</summary>
    public void SetPivotKeepingPlace(Vector2 pivot)
    {
        var size = Size * _scale;
        _anchoredPosition += (pivot - _pivot) * size;
        _pivot = pivot;
        Invalidate();
    }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Invalidate();
        }
    }

    private void Refresh()
    {
        long epoch = Volatile.Read(ref _epoch);
        if (_cachedAt == epoch)
        {
            return;
        }

        var parent = Parent;
        var parentSize = parent?.Size ?? Owner.Stage?.CanvasSize ?? Vector2.Zero;
        var size = ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
        Rect parentRect = parent?.LocalRect ?? new Rect(0, 0, parentSize.X, parentSize.Y);
        var a0 = parentRect.Min + (_anchorMin * parentRect.Size);
        var a1 = parentRect.Min + (_anchorMax * parentRect.Size);
        var local = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateTranslation(a0 + ((a1 - a0) * _pivot) + _anchoredPosition);
        _cachedSize = size;
        _cachedLocalToWorld = parent is { } p ? local * p.LocalToWorld : local;
        _cachedAt = epoch;
    }
}
