/*
 * Describes one uploaded file; its bytes lie outside this record.
 */
namespace Vostrel.Stitch.Server.Storage;

public sealed record UploadRecord(string UploadId, string PlayerId, string FileName, string StoredName, long Size, long CreatedAt);
