using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// Binds a graphic's colour to a <see cref="ColorRole"/>: the graphic takes the role's colour when
/// it is shown and again whenever the theme's style changes (shown or not). Painting a graphic with a fixed
/// colour releases it from its role.
/// </summary>
public sealed class ThemedColor : Component
{
    private ThemeColor _color = ColorRole.Text;

    /// <summary>The graphic painted; the first one on the object when not set.</summary>
    public Graphic? Target { get; set; }

    /// <summary>The colour followed: a role, or a fixed colour that no style changes.</summary>
    public ThemeColor Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The role followed (the text colour for a fixed colour).</summary>
    public ColorRole Role
    {
        get => _color.Role ?? ColorRole.Text;
        set => _color = ThemeColor.Of(value, _color.Alpha);
    }

    /// <summary>An opacity that replaces the role's own (for a role used as a wash); none keeps the role's.</summary>
    public byte? Alpha
    {
        get => _color.Alpha;
        set => _color = ThemeColor.Of(Role, value);
    }

    /// <summary>
    /// Gives <paramref name="graphic"/> the colour of <paramref name="role"/> now, in the style of
    /// the theme it stands under (the default when none yet), and keeps it bound to the role.
    /// </summary>
    public static ThemedColor Paint(Graphic graphic, ColorRole role, byte? alpha = null) => Paint(graphic, ThemeColor.Of(role, alpha));

    /// <summary>
    /// Gives <paramref name="graphic"/> <paramref name="color"/> now and keeps it: a role is
    /// followed through changes of style, a fixed colour stays.
    /// </summary>
    public static ThemedColor Paint(Graphic graphic, ThemeColor color)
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
        binding._color = color;
        binding.Apply(Theme.StyleOf(obj));
        return binding;
    }

    /// <summary>Takes the colour again, in <paramref name="style"/>.</summary>
    internal void Repaint(ThemeStyle style) => Apply(style);

    protected override void OnEnable() => Apply(Theme.StyleOf(SceneObject));

    private void Apply(ThemeStyle style)
    {
        Target ??= SceneObject.GetComponent<Graphic>();
        Target?.Color = _color.In(style);
    }
}
