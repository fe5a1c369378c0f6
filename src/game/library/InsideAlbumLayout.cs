/*
 * Recomputes in LateUpdate how far the pattern list sits below the top: 170 + 440 = 610, plus the
 * middle part's height while that part is active. It relayouts only when the sum changes, and does
 * nothing until Setup has run.
 */
using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>Moves the album's pattern list up when the buy part collapses (the album is owned).</summary>
public sealed class InsideAlbumLayout : Component
{
    public const float HeaderHeight = 440;
    public const float MiddleHeight = 200;

    private SeparatePatternListView? _view;
    private RectTransform? _list;
    /// <summary>
    /// Negative, so the first pass differs from it and writes the offset.
    /// </summary>
    private float _top = -1;

    public void Setup(SeparatePatternListView view, RectTransform list)
    {
        _view = view;
        _list = list;
    }

    protected override void LateUpdate()
    {
        if (_view?._middle is not { } middle || _list is null)
        {
            return;
        }
        var top = LobbyLayout.TopBarHeight + HeaderHeight + (middle.Owner.ActiveSelf ? middle.SizeDelta.Y : 0);
        if (MathF.Abs(top - _top) < 0.01f)
        {
            return;
        }
        _top = top;
        _list.OffsetMax = new Vector2(_list.OffsetMax.X, -top);
        _view.placer?.Relayout();
    }
}
