using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// Binds a graphic's colour to a <see cref="ColorRole"/>: the graphic takes the role's colour when
/// it is shown and again whenever the theme's style changes.
/// </summary>
public sealed class ThemedColor : Component
{
    private Theme? _theme;

    /// <summary>The graphic painted; the first one on the object when not set.</summary>
    public Graphic? Target { get; set; }

    public ColorRole Role { get; set; }

    /// <summary>An opacity that replaces the role's own (for a role used as a wash); none keeps the role's.</summary>
    public byte? Alpha { get; set; }

    /// <summary>
    /// Gives <paramref name="graphic"/> the colour of <paramref name="role"/> now, in the style of
    /// the theme it stands under (the default when none yet), and keeps it bound to the role.
    /// </summary>
    public static ThemedColor Paint(Graphic graphic, ColorRole role, byte? alpha = null)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var obj = graphic.SceneObject;
        ThemedColor? binding = null;
        foreach (var existing in obj.GetComponents<ThemedColor>())
        {
            if (existing.Target == graphic)
            {
                binding = existing;
                break;
            }
        }
        binding ??= obj.AddComponent<ThemedColor>();
        binding.Target = graphic;
        binding.Role = role;
        binding.Alpha = alpha;
        binding.Apply(Theme.StyleOf(obj));
        return binding;
    }

    protected override void OnEnable()
    {
        _theme = Theme.Of(SceneObject);
        if (_theme is not null)
        {
            _theme.Changed += Apply;
        }
        Apply(_theme?.Style ?? ThemeStyle.Default);
    }

    protected override void OnDisable()
    {
        if (_theme is not null)
        {
            _theme.Changed -= Apply;
            _theme = null;
        }
    }

    private void Apply(ThemeStyle style)
    {
        Target ??= SceneObject.GetComponent<Graphic>();
        if (Target is null)
        {
            return;
        }
        var color = style[Role];
        if (Alpha is { } a)
        {
            color.a = a;
        }
        Target.Color = color;
    }
}
