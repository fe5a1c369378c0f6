using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Board;

/// <summary>Gives its element a material of its own, so per-game values do not leak into other elements sharing the material.</summary>
public sealed class MaterialCopy : Component
{
    protected override void Awake()
    {
        if (GetComponent<Graphic>() is { Material: { } shared } graphic)
        {
            graphic.Material = new Material(shared);
        }
    }
}
