using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>Opacity for a whole subtree, and whether the subtree takes pointer hits and interaction.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0-1, multiplied into every element below.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False lets the pointer pass through the subtree to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False makes buttons, toggles, sliders and fields below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether interaction is allowed at an object (every group above it agrees).</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }
}
