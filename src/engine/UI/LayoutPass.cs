using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Runs the layout controllers children first, so a group that fits its content sees its children's final sizes.</summary>
public static class LayoutPass
{
    public static void Run(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Layout places objects and never adds or removes them, so the lists are read as they stand.
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Run(children[i]);
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller && components[i].IsActiveAndEnabled)
            {
                controller.ApplyLayout();
            }
        }
    }
}
