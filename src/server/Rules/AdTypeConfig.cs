/*
 * Plain data for one advert type; fields start empty, not null.
 */
namespace Vostrel.Stitch.Server.Rules;

public sealed class AdTypeConfig
{
    public string Type = "";
    public string[] Location = [];
    public string[] Position = [];
}
