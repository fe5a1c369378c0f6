using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>Keeps a section's pages as large as its pager when the window changes size, and lays their cards out again.</summary>
public sealed class PageSizer : Component
{
    private Vector2 _size;

    public TabManager? Tabs { get; set; }

    protected override void LateUpdate()
    {
        if (Tabs?.tabsGOsParent is not { } strip)
        {
            return;
        }
        var size = strip.Rect.Size;
        if (size == _size)
        {
            return;
        }
        _size = size;
        Tabs.Relayout();
        foreach (var page in Tabs.tabsGOs)
        {
            page.GetComponent<CategoryView>()?.Relayout();
        }
    }
}
