namespace Vostrel.Stitch.Server.Storage;

/// <summary>A script message as stored; <see cref="Sequence"/> orders a player's messages.</summary>
public sealed record MessageRecord(long Sequence, string MessageId, string ExtCode, string? DataJson, string Status, long CreatedAt);
