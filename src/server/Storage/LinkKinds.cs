namespace Vostrel.Stitch.Server.Storage;

/// <summary>The kinds a used link is marked under: one invite per player, each promotion once.</summary>
public static class LinkKinds
{
    public const string Invite = "invite";

    public const string Promotion = "promo";
}
