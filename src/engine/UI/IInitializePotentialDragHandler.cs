/*
 * Called at press on the would-be drag target, before any movement.
 */
namespace Vostrel.Engine.UI;

public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
