using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>Shows a short caption under an icon button while the pointer is over it.</summary>
public sealed class HoverHint : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The caption, hidden until the pointer comes.</summary>
    public SceneObject? Hint { get; set; }

    public void OnPointerEnter(PointerEventData eventData) => Hint?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => Hint?.SetActive(false);

    protected override void OnDisable() => Hint?.SetActive(false);
}
