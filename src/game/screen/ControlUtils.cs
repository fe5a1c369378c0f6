using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>Asks the UI whether a window point lands on a given element. Points are window pixels, origin top-left.</summary>
public static class ControlUtils
{
    /// <summary>The hit tester of the element's stage, or none for an element that is not on one.</summary>
    public static EventSystem? FindRaycaster(SceneObject? element) => element?.Stage?.Events;

    /// <summary>True when at least one UI element lies under the point.</summary>
    public static bool RaycastHit(EventSystem? raycaster, Vector2 screenPoint) =>
        raycaster is not null && raycaster.RaycastAll(screenPoint).Count > 0;

    /// <summary>
    /// False without a hit tester; otherwise whether the front-most element under the point is the
    /// target (<paramref name="onlyFirst"/>) or whether any element under it is.
    /// </summary>
    public static bool RaycastHitObject(EventSystem? raycaster, SceneObject target, Vector2 screenPoint, bool onlyFirst) =>
        raycaster is not null && raycaster.IsPointOver(target, screenPoint, onlyFirst);
}
