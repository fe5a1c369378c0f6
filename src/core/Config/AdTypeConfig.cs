/*
 * Carries one entry of AdsConfig's types list; its members start empty, not null.
 */
namespace Vostrel.Stitch.Core.Config;

public sealed class AdTypeConfig
{
    public string Type = "";
    public string[] Location = [];
    public string[] Position = [];
}
