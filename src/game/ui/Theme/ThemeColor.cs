using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.UI;

/// <summary>
/// A colour as a screen asks for it: a role of the theme (followed when the style changes), or a
/// fixed colour. Converts to the role's colour in the default style where a plain colour is wanted.
/// </summary>
public readonly record struct ThemeColor
{
    private readonly Color32 _fixed;

    private ThemeColor(ColorRole? role, Color32 fixedColor, byte? alpha)
    {
        Role = role;
        _fixed = fixedColor;
        Alpha = alpha;
    }

    /// <summary>A fixed colour from its channels.</summary>
    public ThemeColor(byte r, byte g, byte b, byte a)
        : this(null, new Color32(r, g, b, a), null)
    {
    }

    /// <summary>The role followed; none for a fixed colour.</summary>
    public ColorRole? Role { get; }

    /// <summary>An opacity that replaces the role's own; none keeps it.</summary>
    public byte? Alpha { get; }

    /// <summary>The colour of <paramref name="role"/>, optionally at another opacity.</summary>
    public static ThemeColor Of(ColorRole role, byte? alpha = null) => new(role, default, alpha);

    /// <summary>A colour that stays the same in every style.</summary>
    public static ThemeColor Fixed(Color32 color) => new(null, color, null);

    /// <summary>This colour at another opacity.</summary>
    public ThemeColor WithAlpha(byte alpha)
    {
        if (Role is null)
        {
            var c = _fixed;
            c.a = alpha;
            return Fixed(c);
        }
        return new(Role, default, alpha);
    }

    /// <summary>The colour in <paramref name="style"/>.</summary>
    public Color32 In(ThemeStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (Role is not { } role)
        {
            return _fixed;
        }
        var c = style[role];
        if (Alpha is { } a)
        {
            c.a = a;
        }
        return c;
    }

    public static implicit operator ThemeColor(ColorRole role) => Of(role);

    public static implicit operator ThemeColor(Color32 color) => Fixed(color);

    /// <summary>The colour in the default style.</summary>
    public static implicit operator Color32(ThemeColor color) => color.In(ThemeStyle.Default);
}
