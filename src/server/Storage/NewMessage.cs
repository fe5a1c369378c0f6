/*
 * Carries one entry of PlayerChanges.Messages; only DataJson may be null.
 */
namespace Vostrel.Stitch.Server.Storage;

public sealed record NewMessage(string MessageId, string ExtCode, string? DataJson);
