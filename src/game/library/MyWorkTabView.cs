using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>The player's own section: fixed pages for owned albums, patterns in progress, completed patterns and photo patterns.</summary>
public sealed class MyWorkTabView : Component
{
    public TabManager? tabManager;

    protected override void OnEnable()
    {
        tabManager?.InitTabs(null, (_, page) => page.GetComponent<CategoryView>()?.InitializeData());
    }
}
