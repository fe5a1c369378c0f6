using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.Library;

/// <summary>The lobby's palette.</summary>
public static class LobbyColors
{
    public static readonly Color32 Background = Colors.FromHex("#F4EEE6");
    public static readonly Color32 Bar = Colors.FromHex("#FFFFFF");
    public static readonly Color32 Card = Colors.FromHex("#FFFFFF");
    public static readonly Color32 CardBackdrop = Colors.FromHex("#EDE4D8");
    public static readonly Color32 Ink = Colors.FromHex("#2E2A33");
    public static readonly Color32 Muted = Colors.FromHex("#7A7080");
    public static readonly Color32 Accent = Colors.FromHex("#C2415B");
    public static readonly Color32 AccentSoft = Colors.FromHex("#F6D9DF");
    public static readonly Color32 Green = Colors.FromHex("#3E9B5C");
    public static readonly Color32 Orange = Colors.FromHex("#E58A2B");
    public static readonly Color32 Red = Colors.FromHex("#D04848");
    public static readonly Color32 Hidden = Colors.FromHex("#6B5B95");
    public static readonly Color32 Dim = new(20, 16, 24, 160);
}
