using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Import;

/// <summary>The import and picker windows' colours, taken from the lobby's palette.</summary>
internal static class PickerColors
{
    public static ThemeColor Row => LobbyColors.Card;

    public static ThemeColor Selected => LobbyColors.AccentSoft;

    public static ThemeColor Folder => LobbyColors.Orange;

    public static ThemeColor Pending => LobbyColors.CardBackdrop;

    public static ThemeColor Panel => LobbyColors.Background;
}
