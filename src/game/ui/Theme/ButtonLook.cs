namespace Vostrel.Stitch.UI;

/// <summary>What a button of one <see cref="ButtonKind"/> looks like: its fill, its label and the label's size.</summary>
public readonly record struct ButtonLook(ColorRole Fill, ColorRole Label, float FontSize, float CornerRadius)
{
    /// <summary>The look of a button of <paramref name="kind"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a button kind.</exception>
    public static ButtonLook Of(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => new(ColorRole.Primary, ColorRole.OnPrimary, TypeSize.Heading, Radius.Medium),
        ButtonKind.Secondary => new(ColorRole.SurfaceSunken, ColorRole.Text, TypeSize.Body, Radius.Medium),
        ButtonKind.Icon => new(ColorRole.PrimarySoft, ColorRole.Primary, TypeSize.Icon, Radius.Full),
        ButtonKind.Chip => new(ColorRole.PrimarySoft, ColorRole.Primary, TypeSize.Label, Radius.Small),
        ButtonKind.Danger => new(ColorRole.Danger, ColorRole.OnPrimary, TypeSize.Heading, Radius.Medium),
        ButtonKind.Success => new(ColorRole.Success, ColorRole.OnPrimary, TypeSize.Heading, Radius.Medium),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a button kind."),
    };
}
