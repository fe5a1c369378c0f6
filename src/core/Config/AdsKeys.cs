/*
 * Holds one platform's ad identifiers; AdsConfig keeps one instance for Android, another for iOS.
 */
namespace Vostrel.Stitch.Core.Config;

public sealed class AdsKeys
{
    public string AppId = "";
    public string BannerId = "";
    public string RewardVideoId = "";
    public string InterstitialId = "";
    public string NativeId = "";
}
