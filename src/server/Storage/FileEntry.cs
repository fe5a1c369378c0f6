namespace Vostrel.Stitch.Server.Storage;

/// <summary>A downloadable file: its bytes live in the file store under <see cref="ShortCode"/>.</summary>
public sealed record FileEntry(string ShortCode, string ContentType, long Size, string Sha256, long LastModified);
