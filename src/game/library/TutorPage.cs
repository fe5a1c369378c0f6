using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>Marks a tutorial page template.</summary>
public sealed class TutorPage : Component
{
}
