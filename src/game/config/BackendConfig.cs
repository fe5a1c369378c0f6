using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>The configuration set as one record, its keys in this order.</summary>
public sealed class BackendConfig
{
    public GeneralConfig General = new();
    public AdsConfig Ads = new();
    public LocalNotifConfig LocalNotification = new();
}
