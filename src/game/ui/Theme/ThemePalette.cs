/*
 * Holds a style's colours and resolves a role to one through the indexer, which ThemeColor.In
 * reaches by way of ThemeStyle. Because each property is required, a palette that omits one does
 * not compile. The switch has no such guard: a new role without its own arm throws at the first
 * lookup.
 */
using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.UI;

/// <summary>One colour for every <see cref="ColorRole"/>.</summary>
public sealed record ThemePalette
{
    /// <summary>
    /// Also becomes the stage's clear colour in Theme.Use and the veil of ScreenFade, so a fade
    /// blends into the empty canvas.
    /// </summary>
    public required Color32 Background { get; init; }
    public required Color32 Surface { get; init; }
    public required Color32 SurfaceSunken { get; init; }
    public required Color32 Primary { get; init; }
    public required Color32 PrimarySoft { get; init; }
    public required Color32 Accent { get; init; }
    public required Color32 Text { get; init; }
    public required Color32 MutedText { get; init; }
    /// <summary>
    /// Must stand out from Primary both ways: a switch that is on draws its track in this colour
    /// and its knob in Primary.
    /// </summary>
    public required Color32 OnPrimary { get; init; }
    public required Color32 Danger { get; init; }
    public required Color32 Success { get; init; }
    public required Color32 Warning { get; init; }
    public required Color32 Coin { get; init; }
    /// <summary>
    /// Needs partial opacity, such as 160 of 255 (about 63%), since Dialog.Build stretches it over
    /// the whole canvas and an opaque value would hide the screen behind.
    /// </summary>
    public required Color32 Scrim { get; init; }
    public required Color32 Hidden { get; init; }
    public required Color32 Track { get; init; }
    public required Color32 Neutral { get; init; }

    /// <summary>The colour of <paramref name="role"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a role.</exception>
    public Color32 this[ColorRole role] => role switch
    {
        ColorRole.Background => Background,
        ColorRole.Surface => Surface,
        ColorRole.SurfaceSunken => SurfaceSunken,
        ColorRole.Primary => Primary,
        ColorRole.PrimarySoft => PrimarySoft,
        ColorRole.Accent => Accent,
        ColorRole.Text => Text,
        ColorRole.MutedText => MutedText,
        ColorRole.OnPrimary => OnPrimary,
        ColorRole.Danger => Danger,
        ColorRole.Success => Success,
        ColorRole.Warning => Warning,
        ColorRole.Coin => Coin,
        ColorRole.Scrim => Scrim,
        ColorRole.Hidden => Hidden,
        ColorRole.Track => Track,
        ColorRole.Neutral => Neutral,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "Not a colour role."),
    };
}
