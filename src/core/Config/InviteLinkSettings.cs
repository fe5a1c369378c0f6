/*
 * Carries the invite-link identifiers and texts as plain fields, together with the invite rewards.
 */
namespace Vostrel.Stitch.Core.Config;

/// <summary>The invite-link settings, served as property "DynamicLinkConfig" of "generalset".</summary>
public sealed class InviteLinkSettings
{
    /// <summary>
    /// Starts as an instance with empty reward lists, so they can be walked without a null check
    /// before anything is assigned.
    /// </summary>
    public InviteData inviteData = new();
    public string kDynamicLinksDomain = "";
    public string defaultLink = "";
    public string fallbackLinkIos = "";
    public string fallbackLinkAndroid = "";
    public string iosStoreId = "";
    public string customScheme = "";
    public string androidBundleId = "";
    public string iosBundleId = "";
    public string imageUrl = "";
    public string Title = "";
    public string text = "";
}
