using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>The configuration set as one record. The ads record joins it with the ads module.</summary>
public sealed class BackendConfig
{
    public GeneralConfig General = new();
    public LocalNotifConfig LocalNotification = new();
}
