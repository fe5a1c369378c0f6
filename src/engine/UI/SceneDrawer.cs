using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// Draws a subtree parents first, siblings in order; hit tests run the same order backwards. Quads
/// that later opaque quads hide completely are left out.
/// </summary>
public static class SceneDrawer
{
    [ThreadStatic]
    private static DrawList? _shared;

    public static void Draw(IRenderer renderer, SceneObject root, ViewMapping mapping)
    {
        var list = _shared is { InUse: false } free ? free : (_shared = new DrawList());
        list.Record(root, mapping);
        list.CullHidden();
        list.Replay(renderer);
    }
}
