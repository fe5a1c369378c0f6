/*
 * Fills a TabManager with one tab per category, sorted by OrderId. Start finds the library,
 * subscribes UpdateCategories to its category event and calls it once; later events run it again
 * until OnDestroy unsubscribes. Tabs are rebuilt only when the ordered ids or the tab count
 * differ.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>The catalogue section: one swipeable page per category, in the categories' order.</summary>
public sealed class CategoryTabView : Component
{
    private readonly List<int> _shownIds = [];
    private List<Category> _categories = [];
    private ILobbyLibrary? _library;

    public TabManager? tabManager;

    public IReadOnlyList<Category> Categories => _categories;

    public void UpdateCategories()
    {
        if (_library is null || tabManager is null)
        {
            return;
        }
        var ordered = _library.GetCategories().Values.OrderBy(c => c.OrderId).ToList();
        if (ordered.Select(c => c.Id).SequenceEqual(_shownIds) && tabManager.tabsGOs.Count == ordered.Count)
        {
            return;
        }
        // Set before CreateTabs because the page callback reads this field, not the local list; a
        // page filled after a later update thus gets the current category, and the bound check
        // covers a list that has shrunk.
        _categories = ordered;
        _shownIds.Clear();
        _shownIds.AddRange(ordered.Select(c => c.Id));
        tabManager.CreateTabs(ordered.Select(c => c.Name).ToList(), (i, page) =>
        {
            if (i < _categories.Count)
            {
                page.GetComponent<CategoryView>()?.InitializeCategory(_categories[i]);
            }
        });
    }

    protected override void Start()
    {
        _library = LobbyServices.Of(SceneObject)?.Library;
        if (_library is null)
        {
            EngineLog.Warning("No menu controller");
            DestroyComponent();
            return;
        }
        _library.OnCategoryUpdated += UpdateCategories;
        UpdateCategories();
    }

    protected override void OnDestroy() => _library?.OnCategoryUpdated -= UpdateCategories;
}
