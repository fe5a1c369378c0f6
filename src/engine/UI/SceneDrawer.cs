using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Draws a subtree parents first, siblings in order; hit tests run the same order backwards.</summary>
public static class SceneDrawer
{
    public static void Draw(IRenderer renderer, SceneObject root, ViewMapping mapping)
    {
        var context = new DrawContext(renderer, mapping);
        Walk(root, context, 1f, null);
        renderer.SetClip(null);
    }

    private static void Walk(SceneObject obj, DrawContext context, float alpha, Rect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        context.Alpha = alpha;
        context.Clip = clip;
        foreach (var c in obj.Components)
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                g.Draw(context);
            }
        }

        var childClip = clip;
        if (obj.GetComponent<Mask>() is { IsActiveAndEnabled: true })
        {
            var own = context.Mapping.ToPixels(obj.Rect.WorldRect);
            childClip = clip is { } outer ? outer.Intersect(own) : own;
            context.Renderer.SetClip(childClip);
        }

        foreach (var child in obj.Children.ToArray())
        {
            Walk(child, context, alpha, childClip);
        }

        if (childClip != clip)
        {
            context.Renderer.SetClip(clip);
        }
    }
}
