namespace Vostrel.Stitch.Sharing;

/// <summary>The target of a share request: the system's share, or one social app.</summary>
public enum ShareNetworks
{
    All = 0,
    Instagram = 1,
    Facebook = 2,
}
