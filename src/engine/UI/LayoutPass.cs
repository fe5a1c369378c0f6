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

        foreach (var child in obj.Children.ToArray())
        {
            Run(child);
        }

        foreach (var c in obj.Components)
        {
            if (c is ILayoutController controller && c.IsActiveAndEnabled)
            {
                controller.ApplyLayout();
            }
        }
    }
}
