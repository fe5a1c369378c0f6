using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Clips drawing and pointer hits of the children to this object's rectangle (a scissor rectangle).</summary>
public sealed class Mask : Component
{
}
