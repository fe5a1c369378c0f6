using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>Creates its template (a built-in template name) under its parent on a tap.</summary>
public sealed class InstantiateOnScene : Component
{
    public string? template;
    public SceneObject? parent;

    public SceneObject? OnClick()
    {
        if (string.IsNullOrEmpty(template))
        {
            return null;
        }
        return Templates.TryCreate(template, parent ?? SceneObject, out var created) ? created : null;
    }

    protected override void Awake() => SceneObject.GetComponent<Button>()?.Clicked += () => OnClick();
}
