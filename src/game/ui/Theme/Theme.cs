using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The run's visual language: the style in use, on the stage's root so that everything under it
/// finds it (<see cref="Of"/>). Changing the style repaints every element bound to a colour role
/// (<see cref="ThemedColor"/>) at once, without building anything again.
/// </summary>
public sealed class Theme : Component
{
    private ThemeStyle _style = ThemeStyle.Default;

    /// <summary>The style in use; the default until another is set.</summary>
    public ThemeStyle Style => _style;

    /// <summary>Raised with the new style after it has changed.</summary>
    public event Action<ThemeStyle>? Changed;

    /// <summary>The colour of <paramref name="role"/> in the current style.</summary>
    public Color32 this[ColorRole role] => _style[role];

    /// <summary>
    /// The theme of the stage <paramref name="obj"/> stands on (or of its nearest ancestor with
    /// one); null for an object not yet placed under one.
    /// </summary>
    public static Theme? Of(SceneObject? obj) => obj?.GetComponentInParent<Theme>() ?? obj?.Stage?.Root.GetComponent<Theme>();

    /// <summary>The style in force for <paramref name="obj"/>: its theme's, else the default.</summary>
    public static ThemeStyle StyleOf(SceneObject? obj) => Of(obj)?.Style ?? ThemeStyle.Default;

    /// <summary>Puts a theme on the stage's root (the one already there, if any).</summary>
    public static Theme On(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.Root.GetComponent<Theme>() ?? stage.Root.AddComponent<Theme>();
    }

    /// <summary>Uses <paramref name="style"/>: the stage's clear colour and every bound element take its colours.</summary>
    public void Use(ThemeStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (ReferenceEquals(style, _style))
        {
            return;
        }
        _style = style;
        if (SceneObject.Stage is { } stage)
        {
            stage.ClearColor = style[ColorRole.Background];
        }
        // Hidden elements too, so a screen shown later is already in the new style.
        foreach (var binding in SceneObject.GetComponentsInChildren<ThemedColor>(includeInactive: true))
        {
            binding.Repaint(style);
        }
        Changed?.Invoke(style);
    }
}
