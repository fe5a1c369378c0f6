/*
 * Gives each lobby use one theme role, converted from ColorRole when the class is initialised. No
 * colour number is kept here, so a shade is changed in the theme. Bar and Card both take Surface:
 * restyling that role changes the two together, and parting them takes another role.
 */
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>The lobby's names for the theme's colour roles.</summary>
public static class LobbyColors
{
    public static readonly ThemeColor Background = ColorRole.Background;
    public static readonly ThemeColor Bar = ColorRole.Surface;
    public static readonly ThemeColor Card = ColorRole.Surface;
    public static readonly ThemeColor CardBackdrop = ColorRole.SurfaceSunken;
    public static readonly ThemeColor Ink = ColorRole.Text;
    public static readonly ThemeColor Muted = ColorRole.MutedText;
    public static readonly ThemeColor Accent = ColorRole.Primary;
    public static readonly ThemeColor AccentSoft = ColorRole.PrimarySoft;
    public static readonly ThemeColor Green = ColorRole.Success;
    public static readonly ThemeColor Orange = ColorRole.Warning;
    public static readonly ThemeColor Red = ColorRole.Danger;
    public static readonly ThemeColor Hidden = ColorRole.Hidden;
    public static readonly ThemeColor Dim = ColorRole.Scrim;
}
