namespace Vostrel.Engine.UI;

/// <summary>A component that places its children (or sizes its object) in the layout pass of each frame.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}
