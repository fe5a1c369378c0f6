/*
 * Compares the page's lists with empty on each LateUpdate and toggles the hint object to match; it
 * does nothing until Setup has supplied both.
 */
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>Shows a page's hint text while the page has nothing to show.</summary>
public sealed class EmptyPageHint : Component
{
    private CategoryView? _view;
    private SceneObject? _hint;

    public void Setup(CategoryView view, SceneObject hint)
    {
        _view = view;
        _hint = hint;
        hint.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_view is null || _hint is null)
        {
            return;
        }
        // ImportListView derives from CategoryView, so its arm must come first. With both lists
        // null, a category page shows no hint.
        var empty = _view switch
        {
            ImportListView => false,
            { _albums: { } albums } => albums.Count == 0,
            { _patternsMeta: { } metas } => metas.Count == 0,
            _ => _view._contentType != ContentType.Category,
        };
        if (_hint.ActiveSelf != empty)
        {
            _hint.SetActive(empty);
        }
    }
}
