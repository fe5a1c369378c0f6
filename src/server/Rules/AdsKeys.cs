/*
 * Groups advert ids as strings; an unset one is empty, not null.
 */
namespace Vostrel.Stitch.Server.Rules;

public sealed class AdsKeys
{
    public string AppId = "";
    public string BannerId = "";
    public string RewardVideoId = "";
    public string InterstitialId = "";
    public string NativeId = "";
}
