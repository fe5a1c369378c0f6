namespace Vostrel.Stitch.Server.Rules;

/// <summary>Names of the property sets and of their properties (the configuration assets' names).</summary>
public static class GeneralSetKeys
{
    public const string GeneralSet = "generalset";
    public const string Promos = "Promos";

    public const string General = "GeneralGameConfig";
    public const string Ads = "AdsGameConfig";
    public const string LocalNotification = "LocalNotificationConfig";
    public const string DynamicLink = "DynamicLinkConfig";
}
