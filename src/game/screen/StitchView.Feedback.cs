using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

public sealed partial class StitchView
{
    /// <summary>The newest mistake changed: remember where it is and refresh the counter.</summary>
    public void WrongPixel(PixelData? pixel)
    {
        var newest = pixel ?? Controller?.LastMistake;
        _lastWrongPixel = newest is { } p ? p.MapPosition : default;
        ShowMistakes();
    }

    public void UpdateMistakes(ProgressData progress)
    {
        _countsDirty = true;
        WrongPixel(null);
    }

    /// <summary>Moves the board to the newest mistake (or cell (0, 0) without one), whether or not it is in view.</summary>
    public void MoveToLastMistake() => Board?.MoveToCell(_lastWrongPixel.x, _lastWrongPixel.y, 0, restricted: false);

    /// <summary>Stitches put on play forward, in the stitch's colour; removals in the list are skipped.</summary>
    public void PixelDrawn(IReadOnlyList<PixelData> changes)
    {
        CountChanges(changes);
        PlayEffects(changes, true);
    }

    /// <summary>Stitches taken away play backward, in the removed colour.</summary>
    public void PixelCleared(IReadOnlyList<PixelData> changes)
    {
        CountChanges(changes);
        PlayEffects(changes, false);
    }

    /// <summary>
    /// The zoom fraction changed: the coloured overview fades out towards <see cref="zoomStart"/>,
    /// the numbers fade in, and the full-view button says what it will do.
    /// </summary>
    public void OnZoom(float zoom)
    {
        bool hidden = zoom > zoomStart || _maxAlpha <= 0f;
        float alpha = Math.Clamp((zoomStart - zoom) / zoomStart, 0f, 1f) * _maxAlpha;
        foreach (var overview in new[] { coloredTexure, coloredTexureStitches })
        {
            if (overview is null)
            {
                continue;
            }

            overview.SceneObject.SetActive(!hidden && (overview != coloredTexure || overview.Texture is not null));
            overview.Alpha = hidden ? overview.Alpha : alpha;
        }

        // Without a picture of its own, the overview's weave is drawn by the board in its own pass.
        if (coloredTexureStitches is null)
        {
            Layers?.SetOverlay(OverviewStitchTint, hidden ? 0f : alpha);
        }

        Layers?.SetTransparent(zoom);
        if (ZoomButtonText is not null)
        {
            ZoomButtonText.Content = MathF.Abs(zoom) < 1e-3f ? ZoomInLabel : ZoomOutLabel;
        }

        ZoomButtonIcon?.Texture = MathF.Abs(zoom) < 1e-3f ? ZoomInIcon ?? ZoomButtonIcon.Texture : WholeIcon ?? ZoomButtonIcon.Texture;
    }

    /// <summary>
    /// A tip: without tips left, a rewarded advert is offered (not waited for); otherwise one tip is
    /// spent. Either way the board moves to the nearest cell that still needs the current colour.
    /// </summary>
    public void MoveToTips()
    {
        if (Account.Tips <= 0)
        {
            AddTips();
        }
        else
        {
            Account.UseTip(null, null);
        }

        SnapToCell();
    }

    /// <summary>
    /// Offers a rewarded advert for tips. A tips video, not a boosters one: a watched video must
    /// give the player what they were out of, and the tips video is the kind that credits tips.
    /// </summary>
    public void AddTips()
    {
        if (Ads is { } ads && ads.IsRewardedAvailable(TipsAdKind))
        {
            ads.ShowRewarded(TipsAdKind, TipsByAdvert, null);
        }
    }

    /// <summary>
    /// Moves the board to the cell of the current colour that is not yet stitched with it and whose
    /// lower-left corner is nearest to the board point at the view's centre (lowest index on ties).
    /// </summary>
    public void SnapToCell()
    {
        if (Controller is not { CurrentColorId: >= 0 and var color, CurrentData: { } data, CurrentProgress: { } progress } || Board is null)
        {
            return;
        }

        var centre = Board.Viewport is { } viewport ? Board.GetRelativeTouch(viewport.Rect.WorldRect.Center) : Vector2.Zero;
        var found = FindNearest(data, progress, color, centre);
        var target = found ?? centre;
        var cell = new CellPosition((int)MathF.Floor(target.X), (int)MathF.Floor(target.Y));
        Board.MoveToCell(cell.x, cell.y, 0, Modes.Restricted);
        if (found is not null && TipFlash is { } flash)
        {
            Place(flash.SceneObject, cell);
            flash.SceneObject.SetAsLastSibling();
            flash.Play();
        }
    }

    /// <summary>The lower-left corner of the nearest cell of a colour that is not stitched with it, or none.</summary>
    public static Vector2? FindNearest(PatternData data, ProgressData progress, int colorId, Vector2 from)
    {
        float best = 100000f;
        Vector2? found = null;
        for (int i = 0; i < data.Pixels.Length; i++)
        {
            if (data.Pixels[i] != colorId || progress.pixels[i] == colorId)
            {
                continue;
            }

            var corner = new Vector2(i % data.Width, i / data.Width);
            float d = Vector2.Distance(corner, from);
            if (d < best)
            {
                best = d;
                found = corner;
            }
        }

        return found;
    }

    private void ShowMistakes()
    {
        int count = Controller?.TotalMistakes ?? 0;
        MistakesCounter?.SetActive(count > 0);
        if (MistakesText is not null)
        {
            MistakesText.Content = string.Format(CultureInfo.InvariantCulture, MistakesFormat, count);
        }
    }

    private void PlayEffects(IReadOnlyList<PixelData> changes, bool forward)
    {
        if (changes.Count > MaxAnimations || !showStitchEffect || Board is null || Controller is null)
        {
            return;
        }

        var parent = EffectsParent ?? Board.Container;
        if (ClassicObjectPool.Of(parent) is not { } pool)
        {
            DebugLog.Log("effectAbsent", LogType.Log);
            return;
        }

        foreach (var change in changes)
        {
            if (change.ColorId == -1)
            {
                continue;
            }

            var obj = pool.Take(_stitchEffectPath, parent);
            if (obj is null)
            {
                DebugLog.Log("effectAbsent", LogType.Log);
                return;
            }

            if (obj.GetComponent<DrawEffect>() is not { } effect)
            {
                obj.Destroy();
                return;
            }

            Place(obj, change.MapPosition);
            obj.SetActive(true);
            effect.SetColor(Controller.GetColorById(change.ColorId));
            var key = _stitchEffectPath;
            effect.EndAction = () => pool.Return(key, obj, true);
            effect.StartAnimation(forward);
        }
    }

    /// <summary>Puts an effect over a cell, scaled to cover it, in the board's own units so it follows zoom and pan.</summary>
    private void Place(SceneObject effect, CellPosition cell)
    {
        var board = Board!.Container!;
        var size = board.Rect.Size;
        var cells = Board.SizeInCells;
        float cellWidth = size.X / MathF.Max(1, cells.X);
        effect.Rect.AnchorMin = Vector2.Zero;
        effect.Rect.AnchorMax = Vector2.Zero;
        effect.Rect.Pivot = new Vector2(0.5f);
        effect.Rect.AnchoredPosition = new Vector2((cell.x + 0.5f) * cellWidth, (cell.y + 0.5f) * (size.Y / MathF.Max(1, cells.Y)));
        effect.Rect.Scale = new Vector2(cellWidth / StitchEffect.Size);
    }
}
