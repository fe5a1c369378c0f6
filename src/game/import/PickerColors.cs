using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Import;

/// <summary>The import and picker windows' colours, taken from the lobby's palette.</summary>
internal static class PickerColors
{
    public static Color32 Row => LobbyColors.Card;

    public static Color32 Selected => LobbyColors.AccentSoft;

    public static Color32 Folder => LobbyColors.Orange;

    public static Color32 Pending => LobbyColors.CardBackdrop;

    public static Color32 Panel => LobbyColors.Background;
}
