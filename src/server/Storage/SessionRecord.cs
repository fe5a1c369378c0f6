namespace Vostrel.Stitch.Server.Storage;

/// <summary>A stored session: the SHA-256 of its token, never the token.</summary>
public sealed record SessionRecord(string PlayerId, byte[] TokenHash, long ExpiresAt);
