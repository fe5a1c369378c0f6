using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.UI;

/// <summary>
/// A style: a name, the colours of every role and the pictures the screens show in it (by a name
/// of the picture's use, a path under the game's assets folder). The player picks one in the
/// settings window; the choice is kept under "currentStyle".
/// </summary>
public sealed record ThemeStyle(string Name, ThemePalette Palette, IReadOnlyDictionary<string, string> Pictures)
{
    /// <summary>The name of the default style; the settings store holds no style for it.</summary>
    public const string DefaultName = "default";

    /// <summary>The name of the dark style.</summary>
    public const string DarkName = "dark";

    /// <summary>The style's name as the player reads it.</summary>
    public string Title { get; init; } = Name;

    /// <summary>The picture of the loading screen: the game's art with its name.</summary>
    public const string SplashPicture = "splash";

    /// <summary>Warm paper and berry red: the game's own look.</summary>
    public static ThemeStyle Default { get; } = new(DefaultName, new ThemePalette
    {
        Background = Colors.FromHex("#F4EEE6"),
        Surface = Colors.FromHex("#FFFFFF"),
        SurfaceSunken = Colors.FromHex("#EDE4D8"),
        Primary = Colors.FromHex("#C2415B"),
        PrimarySoft = Colors.FromHex("#F6D9DF"),
        Accent = Colors.FromHex("#5B7DB1"),
        Text = Colors.FromHex("#2E2A33"),
        MutedText = Colors.FromHex("#70667A"),
        OnPrimary = Colors.FromHex("#FFFFFF"),
        Danger = Colors.FromHex("#D04848"),
        Success = Colors.FromHex("#3E9B5C"),
        Warning = Colors.FromHex("#E58A2B"),
        Coin = Colors.FromHex("#F2B233"),
        Scrim = new Color32(20, 16, 24, 160),
        Hidden = Colors.FromHex("#6B5B95"),
        Track = Colors.FromHex("#D9CBB8"),
        Neutral = Colors.FromHex("#877D8E"),
    }, new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SplashPicture] = "splash/splash.png",
    })
    {
        Title = "Default",
    };

    /// <summary>Evening: the same hues on a deep plum ground, for stitching in a dark room.</summary>
    public static ThemeStyle Dark { get; } = new(DarkName, new ThemePalette
    {
        Background = Colors.FromHex("#1D1A22"),
        Surface = Colors.FromHex("#2A2631"),
        SurfaceSunken = Colors.FromHex("#38323F"),
        Primary = Colors.FromHex("#D9536E"),
        PrimarySoft = Colors.FromHex("#4A2C38"),
        Accent = Colors.FromHex("#6E8FC7"),
        Text = Colors.FromHex("#F2EDF5"),
        MutedText = Colors.FromHex("#B1A7BA"),
        OnPrimary = Colors.FromHex("#FFFFFF"),
        Danger = Colors.FromHex("#E05A5A"),
        Success = Colors.FromHex("#3F9C5E"),
        Warning = Colors.FromHex("#E8913A"),
        Coin = Colors.FromHex("#F5C542"),
        Scrim = new Color32(0, 0, 0, 190),
        Hidden = Colors.FromHex("#54477E"),
        Track = Colors.FromHex("#4A4452"),
        Neutral = Colors.FromHex("#4C4656"),
    }, new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SplashPicture] = "splash/splash-dark.png",
    })
    {
        Title = "Dark",
    };

    /// <summary>Every style the player can pick, the default first.</summary>
    public static IReadOnlyList<ThemeStyle> All { get; } = [Default, Dark];

    /// <summary>The style called <paramref name="name"/>; the default for none or an unknown name.</summary>
    public static ThemeStyle Find(string? name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.Ordinal)) ?? Default;

    /// <summary>The colour of <paramref name="role"/> in this style.</summary>
    public Color32 this[ColorRole role] => Palette[role];

    /// <summary>The path under the assets folder of the picture for <paramref name="use"/>, or null.</summary>
    public string? Picture(string use) => Pictures.TryGetValue(use, out var path) ? path : null;
}
