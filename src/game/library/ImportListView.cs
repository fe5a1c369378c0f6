/*
 * Shifts the base page's pattern cards by one so that cell 0 belongs to the import button: Ratios
 * adds the extra cell, and FillPattern moves the button there and passes the other cells to the
 * base class.
 */
using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>The photo patterns page: the import button takes the first place of the layout, the patterns follow.</summary>
public sealed class ImportListView : CategoryView
{
    public RectTransform? _transformImportButton;

    protected override List<PatternMeta>? GetPatternMetas(ContentType type) =>
        type == ContentType.Imported ? Library?.GetImportedPatterns() : base.GetPatternMetas(type);

    /// <summary>
    /// Three patterns give four cells; with none, the button still has its own.
    /// </summary>
    protected override IEnumerable<float> Ratios(List<PatternMeta> metas) => base.Ratios(metas).Prepend(1f);

    protected override void FillPattern(int index, SceneObject element)
    {
        if (index == 0)
        {
            // The cell's element only reserves the space: it is hidden and its rect copied to the
            // button.
            element.SetActive(false);
            if (_transformImportButton is { } button)
            {
                button.AnchorMin = element.Rect.AnchorMin;
                button.AnchorMax = element.Rect.AnchorMax;
                button.Pivot = element.Rect.Pivot;
                button.AnchoredPosition = element.Rect.AnchoredPosition;
                button.SizeDelta = element.Rect.SizeDelta;
                button.Scale = Vector2.One;
            }
            return;
        }
        base.FillPattern(index - 1, element);
    }
}
