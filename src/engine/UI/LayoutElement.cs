using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Sizes a child asks of its layout group, in canvas units; negative means "use the current size".</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Leaves the object out of its parent's layout.</summary>
    public bool IgnoreLayout { get; set; }
}
